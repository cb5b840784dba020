/*
 * Exercises the effect pool through a small headless world: which instance a request gets, when an
 * instance counts as free, and what the pool's list holds afterwards. Most tests build a PoolWorld
 * with a tag and a starting count, request effects with Play, move time on with Frames or Seconds,
 * then compare the returned effect with InstancesOf. Nothing ages between those calls, so the
 * number of frames run decides whether an instance is still busy. Two tests leave this path: one
 * clones a pool template into the world twice, the other uses a world that has no effect manager.
 */
using System.Numerics;
using Linewright.Game.Effects;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Particles;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Tests.Effects;

public class EffectPoolTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void The_pool_makes_count_switched_off_instances_at_start(int count)
    {
        using var w = new PoolWorld(("Explode", count));
        var list = w.Pool.InstancesOf("Explode");
        Assert.Equal(count, list.Count);
        Assert.All(list, e => Assert.False(e.sceneObject.activeSelfFlag));
        Assert.All(list, e => Assert.Same(w.Pool.transform, e.transform.parent));
        // The pool also registers itself as the shared instance once its component is in the
        // world.
        Assert.Same(w.Pool, ObjectPool.Instance);
    }

    [Fact]
    public void A_third_explosion_while_two_play_makes_a_third_and_the_pool_keeps_three()
    {
        using var w = new PoolWorld(("Explode", 2));
        var a = w.Play("Explode"); var b = w.Play("Explode", 1f);
        w.Frames(1);
        var c = w.Play("Explode", 2f);
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());
        Assert.Equal(new Vector3(2, 0, 0), c.transform.position);
        Assert.True(c.IsUsing());
        Assert.Equal(3, w.Pool.InstancesOf("Explode").Count);

        // The template's particles live 0.5 seconds, so the 60 frames run here outlast all three
        // bursts.
        w.Seconds(1f); // all three have finished
        // With every instance free again, the search takes the earliest in the list, and the count
        // stays at three.
        Assert.Same(a, w.Play("Explode"));
        Assert.Equal(3, w.Pool.InstancesOf("Explode").Count);
    }

    [Fact]
    public void An_instance_is_free_again_once_its_particles_end_though_its_object_stays_on()
    {
        using var w = new PoolWorld(("Coin", 1));
        var first = w.Play("Coin");
        w.Frames(1);
        Assert.True(first.IsUsing());
        Assert.NotSame(first, w.Play("Coin")); // busy: a second one is made
        // Together with the frame above this makes 37 frames, about 0.62 seconds, just past the
        // 0.5 second particle life.
        w.Seconds(0.6f);
        Assert.False(first.IsUsing());
        // Being free depends on the particles and not on the active flag, so reuse must not wait
        // for the object to be switched off.
        Assert.True(first.sceneObject.activeSelfFlag);
        Assert.Same(first, w.Play("Coin", 5f));
        Assert.Equal(new Vector3(5, 0, 0), first.transform.position);
        Assert.True(first.IsUsing());
    }

    [Theory]
    [InlineData("Explode", true)]
    [InlineData("explode", false)]
    [InlineData("Explode ", false)]
    [InlineData("Rocket", false)]
    [InlineData("", false)]
    public void Tags_match_exactly_and_an_unknown_one_plays_nothing(string tag, bool plays)
    {
        using var w = new PoolWorld(("Explode", 1), ("Coin", 1));
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, m) => lines.Add(m);
        var capture = Log.Capture(sink);
        try
        {
            var e = w.Play(tag);
            Assert.Equal(plays, e != null);
            if (plays) Assert.Same(w.Pool.InstancesOf("Explode")[0], e);
            else Assert.Contains(lines, l => l.Contains($"nothing to play for '{tag}'"));
            // The manager records each request, including those that find no entry, so Played
            // shows what was asked for and not what was shown.
            Assert.Equal(tag, w.Manager.Played[^1].tag);
            Assert.Single(w.Pool.InstancesOf("Coin")); // other tags untouched
        }
        finally { capture.Dispose(); }
    }

    [Fact]
    public void An_effect_destroyed_with_its_muzzle_is_dropped_and_the_request_still_plays()
    {
        using var w = new PoolWorld(("Cannon", 1));
        var muzzle = w.World.CreateObject("Muzzle");
        muzzle.transform.position = new Vector3(3, 1, 0);
        var attached = w.Manager.PlayParticle("Cannon", muzzle.transform);
        Assert.Same(muzzle.transform, attached.transform.parent);
        Assert.Equal(new Vector3(3, 1, 0), attached.transform.position);

        // The effect is a child of the muzzle and goes with it, which leaves the pool's list
        // holding a destroyed entry.
        w.World.Destroy(muzzle);
        w.Frames(1);
        Assert.True(attached.isDestroyed);
        var next = w.Play("Cannon", -1f);
        Assert.NotNull(next);
        Assert.False(next.isDestroyed);
        // The dead entry is removed and one new instance is made: 1 - 1 + 1 = 1.
        Assert.Equal(new[] { next }, w.Pool.InstancesOf("Cannon"));
    }

    [Fact]
    public void Dead_entries_are_dropped_while_a_free_one_further_on_is_reused()
    {
        using var w = new PoolWorld(("Explode", 3));
        // A separate copy keeps the three original references at hand after the pool has dropped
        // entries from its own list.
        var list = w.Pool.InstancesOf("Explode").ToList();
        w.World.Destroy(list[0].sceneObject);
        w.World.Destroy(list[1].sceneObject);
        w.Frames(1);
        Assert.Same(list[2], w.Play("Explode"));
        // Two dead entries go and the free third is reused, so 3 - 2 = 1 and nothing new is made.
        Assert.Equal(new[] { list[2] }, w.Pool.InstancesOf("Explode"));
    }

    [Fact]
    public void DeActive_hides_the_effect_and_frees_it()
    {
        using var w = new PoolWorld(("HitHuman", 1));
        var e = w.Play("HitHuman");
        w.Frames(1);
        Assert.True(e.isUsing);
        // Called one frame into the burst, so the effect becomes free by this call and not because
        // its particles ran out.
        e.DeActive();
        Assert.False(e.isUsing);
        Assert.False(e.IsUsing());
        Assert.False(e.sceneObject.activeSelfFlag);
        Assert.Same(e, w.Play("HitHuman"));
    }

    [Fact]
    public void Two_pools_cloned_from_one_template_keep_their_own_lists()
    {
        using var w = new PoolWorld();
        var template = new SceneObject("Pool");
        var entry = new Preallocation { tag = "Coin", count = 1, template = PoolWorld.Template("Coin") };
        template.AddComponent(new ObjectPool { preAllocations = { entry } });
        var one = w.World.Clone(template).GetComponent<ObjectPool>();
        var two = w.World.Clone(template).GetComponent<ObjectPool>();
        // Activating the first instance makes it busy, so the next Spawn has to add a second one
        // to this pool alone.
        one.Spawn("Coin").Active(Vector3.Zero);
        one.Spawn("Coin");
        Assert.Equal(2, one.InstancesOf("Coin").Count);
        Assert.Single(two.InstancesOf("Coin"));
        Assert.Null(entry.listEffect); // the template's record is left alone
    }

    [Fact]
    public void The_static_entry_point_is_silent_without_a_manager()
    {
        using var world = new GameWorld();
        // The world is current but holds no manager: the static Play returns quietly, while
        // reading Instance throws.
        world.MakeCurrent();
        EffectManager.Play("Explode", Vector3.Zero);
        Assert.Throws<MissingServiceException>(() => EffectManager.Instance);
    }
}
