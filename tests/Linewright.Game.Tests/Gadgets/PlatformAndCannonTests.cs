/*
 * Tests two switched gadgets in level 1, a lift that moves platforms to a marker and a cannon that
 * fires a single ball. Helpers build each gadget from plain objects and add its controlling
 * component last, when the parts it refers to exist. A test runs a few frames, calls Active as a
 * button would, lets enough time pass for the movement or flight, then checks positions, remaining
 * balls and recorded effects.
 */
using System.Numerics;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Tests.Gadgets;

public class PlatformAndCannonTests
{
    /// <summary>
    /// Builds a lift at x 3 with its marker 2 above the root. Platforms start 3 below it, side by
    /// side one unit apart, each in its own holder; secondActive can switch off the one at index 1.
    /// </summary>
    static BridgeUp Lift(TestGame g, bool isOpen, int platforms, bool secondActive = true)
    {
        var root = g.Add("Lift", 3f, 0f);
        var target = g.World.CreateObject("Target", root.transform);
        target.transform.localPosition = new Vector3(0, 2f, 0);
        var container = g.World.CreateObject("Holders", root.transform);
        for (int i = 0; i < platforms; i++)
        {
            var holder = g.World.CreateObject("Holder", container.transform);
            var p = g.World.CreateObject("Platform", holder.transform);
            p.transform.localPosition = new Vector3(i, -3f, 0);
            p.Box(1f, 0.3f);
            if (i == 1 && !secondActive) p.SetActive(false);
        }
        // a holder without a platform is skipped
        g.World.CreateObject("Empty", container.transform);
        return (BridgeUp)root.AddComponent(new BridgeUp { targetTrans = target.transform, bridgeContainer = container.transform, isOpen = isOpen, duration = 0.5f });
    }

    [Fact]
    public void PlatformsRiseToTheMarkerWhenSwitched()
    {
        using var g = Props.Level1();
        var lift = Lift(g, false, 3, secondActive: false);
        g.Frames(2);
        // Of three platforms the inactive one is left out, and the empty holder adds none.
        Assert.Equal(2, lift.Platforms.Count);
        lift.Active();
        g.Seconds(0.6f);
        // The root stands at y 0, so the marker's local height of 2 is also the world height.
        Assert.All(lift.Platforms, p => Assert.Equal(2f, p.position.Y, 3));
        // the collider went along
        Assert.NotNull(g.World.Physics.OverlapPoint(new Vector2(3f, 2f - 0.05f)));
    }

    [Fact]
    public void OpenPlatformsStartAtTheMarkerAndRiseToOneAndAQuarter()
    {
        using var g = Props.Level1();
        var lift = Lift(g, true, 2);
        // An open lift moves by itself at the start; 0.6 seconds cover its 0.5 second duration.
        g.Seconds(0.6f);
        Assert.All(lift.Platforms, p => Assert.Equal(2f, p.localPosition.Y, 3));
        lift.Active();
        g.Seconds(0.6f);
        // Switching an open lift sends it to the fixed local height 1.25, not back to the -3 it
        // was built at.
        Assert.All(lift.Platforms, p => Assert.Equal(1.25f, p.localPosition.Y, 3));
    }

    [Fact]
    public void NoPlatformsMeansTheSwitchIsIgnored()
    {
        using var g = Props.Level1();
        var lift = Lift(g, false, 0);
        g.Frames(2);
        lift.Active();
        Assert.True(g.LogHas("No bridge found!"));
    }

    /// <summary>A cannon at (2, 2) facing left, its muzzle one unit ahead, the ball a dormant child.</summary>
    static FuncCannon Cannon(TestGame g, float force, params string[] tags)
    {
        var root = g.Add("Cannon", 2f, 2f);
        // Half a turn puts the muzzle's local (1, 0) at world (1, 2), left of the pivot at (2, 2).
        root.transform.localEulerAngles = new Vector3(0, 0, 180);
        var muzzle = g.World.CreateObject("Muzzle", root.transform);
        muzzle.transform.localPosition = new Vector3(1f, 0, 0);
        var ball = g.World.CreateObject("Ball", root.transform);
        // Switched off before its parts are added, so the prototype neither moves nor collides and
        // only serves to be copied.
        ball.SetActive(false);
        ball.Body(gravityScale: 0f);
        ball.AddComponent(new CircleCollider2D { radius = 0.15f });
        ball.AddComponent(new BulletCannon { force = force, listTagCollider = tags });
        return (FuncCannon)root.AddComponent(new FuncCannon { bullet = ball, bulletHolder = muzzle.transform });
    }

    /// <summary>
    /// Finds fired balls only: the dormant prototype is not counted, which is why the list is empty
    /// before the first shot.
    /// </summary>
    static List<BulletCannon> Balls(TestGame g) => g.Map.content.GetComponentsInChildren<BulletCannon>();

    [Fact]
    public void ACannonSwitchedTwiceFiresOneBallFromItsMuzzle()
    {
        using var g = Props.Level1();
        var cannon = Cannon(g, 5f, "Car", "Obstacle");
        g.Frames(2);
        cannon.Active();
        // The second switch comes before the ball has left and must not queue another one.
        cannon.Active();
        // The shot is delayed, so no ball exists straight after the switch.
        Assert.Empty(Balls(g));
        g.Seconds(0.12f);
        var ball = Assert.Single(Balls(g));
        // A switch after the shot is ignored too; the cannon stays spent.
        cannon.Active();
        g.Seconds(0.3f);
        Assert.Single(Balls(g));
        Assert.False(cannon.CanShoot);
        // fired away from the pivot: an impulse of (muzzle - pivot) x force = 5 to the left on a unit mass
        Assert.Equal(-5f, ball.GetComponent<Rigidbody2D>().velocity.X, 1);
        Assert.Contains(ServiceDoubles.Effects.Played, p => p.tag == "Cannon");
    }

    [Theory]
    [InlineData("Car", true)]
    [InlineData("Obstacle", true)]
    [InlineData("Wall", true)]       // a tag at position 2: the ball goes, nothing else happens
    [InlineData("Untagged", false)]  // not listed: the ball bounces on
    public void TheBallActsOnWhatItHitsByTheTagsPosition(string tag, bool ballGone)
    {
        using var g = Props.Level1();
        // The order of the tags matters: position 0 is the car, 1 an obstacle, 2 has no action of
        // its own.
        var cannon = Cannon(g, 8f, "Car", "Obstacle", "Wall");
        SceneObject target;
        Car car = null;
        if (tag == "Car")
        {
            car = g.MainCar();
            car.transform.position = new Vector3(-1.5f, 2f, 0);
            // Without gravity the car stays at the cannon's height, in the ball's path.
            car.GetComponent<Rigidbody2D>().gravityScale = 0f;
            target = car.sceneObject;
        }
        else
        {
            target = g.Add("Target", -1f, 2f, tag);
            target.Box(0.5f, 2f);
            if (tag == "Obstacle") target.AddComponent(new Rock { canExplode = true });
        }
        g.Frames(2);
        cannon.Active();
        // At 8 units per second the ball needs about 0.2 seconds from x 1 to a target near x -1,
        // which leaves ample time for the firing delay.
        g.Seconds(0.6f);
        Assert.Equal(ballGone, Balls(g).Count == 0);
        if (tag == "Car") Assert.True(car.HasExploded);
        // Only the obstacle is removed by the hit; the car explodes but its object remains.
        Assert.Equal(tag == "Obstacle", target.isDestroyed);
        if (tag == "Wall") Assert.DoesNotContain(ServiceDoubles.Effects.Played, p => p.tag == "Explode");
    }
}
