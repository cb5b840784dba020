/*
 * Follows a pedestrian through each way of being lost: an obstacle from above, a car, and a zone
 * below it. The tests build the body with one helper, provoke the contact, then read Hitted, the
 * level's loss cause and playCount, which rises by one when the next attempt begins. Delays are
 * bracketed by reading playCount shortly before and shortly after the expected moment.
 */
using System.Numerics;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Tests.Hazards;

public class PedestrianTests
{
    /// <summary>A pedestrian whose position is its middle, 1.4 tall.</summary>
    static HumanRagdoll Pedestrian(TestGame g, float x, float y, float gravityScale = 1f)
    {
        var o = g.Add("Pedestrian", x, y);
        var rb = o.Body(gravityScale: gravityScale);
        // Without frozen rotation the box could tip over, and the distances worked out from its
        // 1.4 height would no longer hold.
        rb.freezeRotation = true;
        o.Box(0.4f, 1.4f);
        return (HumanRagdoll)o.AddComponent(new HumanRagdoll());
    }

    /// <summary>An obstacle floating beside the pedestrian's middle, sent at it with the velocity.</summary>
    [Theory]
    [InlineData(1.2f, -6f, true)]     // lands on it fast
    [InlineData(1.2f, -1.5f, false)]  // too softly
    [InlineData(-1.2f, 6f, false)]    // strikes it from below
    public void AnObstacleHurtsOnlyWhenItComesDownFastFromAbove(float dy, float vy, bool hurt)
    {
        using var g = Props.Level1();
        var walker = Pedestrian(g, 3.5f, 3f, gravityScale: 0f);
        var rock = g.Crate("Obstacle", 3.5f, 3f + dy, 0.5f);
        // With no gravity on either body the contact speed is exactly the one given. The gap is
        // 1.2 - 0.7 - 0.25 = 0.25, which even 1.5 units a second closes in about ten frames, so
        // the soft case really does touch.
        rock.gravityScale = 0f;
        rock.velocity = new Vector2(0, vy);
        g.Frames(30);
        Assert.Equal(hurt, walker.Hitted);
        Assert.Equal(hurt, g.Game.isLevelDone);
        if (hurt)
        {
            Assert.Equal("pedestrian", g.Game.lossCause);
            Assert.Contains(ServiceDoubles.Effects.Played, p => p.tag == "HitHuman");
        }
    }

    [Fact]
    public void ACarHittingThePedestrianStopsAllCarsAndLosesAfterOneSecond()
    {
        using var g = Props.Level1();
        var car = g.MainCar();
        var walker = Pedestrian(g, -3.3f, -1.3f);
        car.Move();
        Assert.True(g.Session.RunUntil(() => walker.Hitted, 1.5f));
        Assert.True(g.Game.isLevelDone);
        g.Frames(1);
        Assert.Equal(0f, car.frontwheel.motor.motorSpeed, 0);
        // Still unchanged after 0.9 s and one higher after 1.1 s, so the new attempt starts about
        // a second after the hit.
        int plays = g.Game.playCount;
        g.Seconds(0.9f);
        Assert.Equal(plays, g.Game.playCount);
        g.Seconds(0.2f);
        Assert.Equal(plays + 1, g.Game.playCount);
    }

    [Theory]
    [InlineData("HumanFall", false, 0.75f)]
    [InlineData("Spikes", true, 1f)]
    public void FallingIntoAZone(string tag, bool hurt, float delay)
    {
        using var g = Props.Level1();
        // x = 0 lies in the gap between the two grounds, so the pedestrian drops to the zone,
        // whose top is at -3.5.
        var walker = Pedestrian(g, 0f, 0f);
        var zone = g.Add("Zone", 0f, -4f, tag);
        zone.Box(2f, 1f, trigger: true);
        Assert.True(g.Session.RunUntil(() => g.Game.isLevelDone, 2f));
        Assert.Equal(hurt, walker.Hitted);
        Assert.Equal(hurt ? "pedestrian" : "pedestrian fell", g.Game.lossCause);
        int plays = g.Game.playCount;
        g.Seconds(delay - 0.05f);
        Assert.Equal(plays, g.Game.playCount);
        g.Seconds(0.1f);
        Assert.Equal(plays + 1, g.Game.playCount);
    }
}
