/*
 * Plays a whole TestGame and checks the effects that its events set off. A test starts level 1 or
 * calls the manager directly, lets the session run until the level is decided or a set time has
 * passed, then looks up the busy instance in the pool. Positions, particle counts and sounds are
 * compared with the event that caused them. Smoke and fire are read from the car itself, and the
 * hint texts from the manager's own list, since neither is looked up in the pool.
 */
using System.Numerics;
using Linewright.Game.Effects;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Particles;

namespace Linewright.Game.Tests.Effects;

/// <summary>The effects of the shipped templates, through the real main scene and frame loop.</summary>
public class GameEffectsTests
{
    /// <summary>
    /// Looked up again at each use, so it follows the current game; a TestGame must be alive when
    /// it is read.
    /// </summary>
    static ObjectPool Pool => EffectManager.Instance.Pool;

    [Theory]
    [InlineData("Explode", 2)]
    [InlineData("Confeti", 2)]
    [InlineData("Coin", 2)]
    [InlineData("HitHuman", 1)]
    [InlineData("Cannon", 1)]
    [InlineData("Hint", 1)]
    [InlineData("CoinDaily", 1)]
    public void The_main_scene_brings_a_pool_entry_for_every_tag(string tag, int count)
    {
        using var g = new TestGame();
        Assert.Equal(count, Pool.InstancesOf(tag).Count);
        var e = EffectManager.Instance.PlayParticle(tag, new Vector3(1, 2, 0));
        // One frame lets the burst come out before live particles are counted.
        g.Frames(1);
        Assert.True(e.IsUsing());
        Assert.True(Live(e) > 0);
    }

    /// <summary>Live particles of an effect, over all its systems.</summary>
    static int Live(EffectAbstract e) => e.GetComponentsInChildren<ParticleSystem>().Sum(p => p.particleCount);

    [Fact]
    public void A_level_one_fall_explodes_through_the_pool_with_its_sound_and_sets_the_car_on_fire()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        var car = CarManager.Instance.MainCar;
        // The car is sent off with no line drawn, so nothing carries it over the gap and the level
        // is lost by a fall.
        g.Draw.TriggerCar();
        Assert.True(g.Session.RunUntil(() => g.Game.isLevelDone, 7f));
        Assert.Equal("fall", g.Game.lossCause);

        // Single also proves that the loss asked for just one explosion; a second request would
        // fail here.
        var played = ServiceDoubles.Effects.Played.Single(p => p.tag == "Explode");
        var explosion = Pool.InstancesOf("Explode").Single(e => e.IsUsing());
        Assert.Equal(played.position, explosion.transform.position);
        Assert.True(explosion.sceneObject.activeInHierarchy);
        g.Frames(2);
        Assert.True(Live(explosion) > 0);
        Assert.True(g.SoundPlays("explosion") >= 1);

        var fire = car.effectFire.GetComponent<ParticleSystem>();
        Assert.True(fire.isEmitting);
        // the effect frees itself once its particles are gone; the next loss reuses it
        g.Seconds(2f);
        // Two seconds outlast the explosion's particles, so the instance is free without anyone
        // switching it off.
        Assert.False(explosion.IsUsing());
    }

    [Fact]
    public void The_car_smokes_only_while_driving_and_the_puffs_stay_behind()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        var car = CarManager.Instance.MainCar;
        var smoke = car.effectSmoke.GetComponent<ParticleSystem>();
        Assert.False(car.effectSmoke.sceneObject.activeSelfFlag);
        g.Draw.TriggerCar();
        g.Seconds(0.8f);
        Assert.True(smoke.isEmitting);
        Assert.True(smoke.particleCount > 3);
        float carX = car.transform.position.X;
        // The car drives towards larger x, so puffs that stay where they were emitted all have a
        // smaller x than the car.
        Assert.All(smoke.Particles.ToArray(), p => Assert.True(p.position.X < carX));
    }

    [Fact]
    public void A_win_throws_confetti_at_the_flag_with_its_sound()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        // A flat line from x -2.5 to 2.5 gives the car a way across, which turns the same level
        // into a win.
        g.Drag(new Vector2(-2.5f, -1.8f), new Vector2(2.5f, -1.8f));
        Assert.True(g.Session.RunUntil(() => g.Game.isLevelDone, 10f));
        Assert.True(g.Game.lastDecisionWasWin);
        // Only one of the two pooled instances may be busy; the cast gives access to its particle
        // system.
        var confetti = (EffectNormal)Pool.InstancesOf("Confeti").Single(e => e.IsUsing());
        Assert.Equal(CarManager.Instance.endFlag.position, confetti.transform.position);
        g.Frames(10);
        // A range and not an exact number, since the check is on a full burst still alive after 10
        // frames.
        Assert.InRange(confetti.particle.particleCount, 60, 120);
        Assert.True(g.SoundPlays("confetti_pop") >= 1);
    }

    [Fact]
    public void Two_quick_hint_rewards_show_two_texts_that_hide_themselves_and_are_reused()
    {
        using var g = new TestGame();
        var fx = EffectManager.Instance;
        fx.ShowHintEffect(3, new Vector3(0, 1, 0));
        // The first text is still showing one frame later, so the second reward cannot reuse it
        // and adds its own.
        g.Frames(1);
        fx.ShowHintEffect(5, new Vector3(1, 1, 0));
        g.Frames(1);
        var shown = fx.listHintEffect.Cast<AddEffect>().ToList();
        Assert.Equal(2, shown.Count);
        Assert.Equal(new[] { "+3", "+5" }, shown.Select(e => e.textHint.text));
        Assert.All(shown, e => Assert.True(e.sceneObject.activeSelfFlag));
        Assert.True(shown[0].transform.position.Y > 1f); // it rises
        Assert.False(fx.AddCoinEffect.activeSelfFlag); // the prototype itself never plays

        // Both texts are past their showing time after 1.8 seconds and report ready.
        g.Seconds(1.8f);
        Assert.All(shown, e => Assert.True(e.IsReady()));
        fx.ShowHintEffect(1, Vector3.Zero);
        // The third reward adds nothing: it takes the first ready entry and resets both its text
        // and its position.
        Assert.Equal(2, fx.listHintEffect.Count);
        Assert.Equal("+1", shown[0].textHint.text);
        Assert.Equal(Vector3.Zero, shown[0].transform.position);
    }
}
