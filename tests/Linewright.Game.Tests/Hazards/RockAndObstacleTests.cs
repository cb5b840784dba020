/*
 * Covers two obstacles that react to a car: a Rock, which explodes it unless canExplode is set,
 * and an ObstacleCollision, which only holds it while they touch. The tests place the object ahead
 * of the parked car, call Move and then read the car's motor, position and explosion state. Rock's
 * own DoExplode is called directly, without a car.
 */
using Linewright.Game.Vehicle;
using Linewright.Runtime.Physics;

namespace Linewright.Game.Tests.Hazards;

public class RockAndObstacleTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]   // a blastable rock leaves the car unharmed
    public void ACarDrivingIntoARock(bool canExplode, bool explodes)
    {
        using var g = Props.Level1();
        var car = g.MainCar();
        var rock = g.Add("Rock", -3.1f, -1.2f, "Obstacle");
        rock.AddComponent(new CircleCollider2D { radius = 0.8f });
        rock.AddComponent(new Rock { canExplode = canExplode });
        car.Move();
        // The result is not asserted because the blastable rock never decides the level; that case
        // simply runs the full 1.5 s.
        g.Session.RunUntil(() => g.Game.isLevelDone, 1.5f);
        Assert.Equal(explodes, car.HasExploded);
        Assert.Equal(explodes, g.Game.isLevelDone);
        Assert.False(rock.isDestroyed);
        if (explodes) Assert.Equal("rock", g.Game.lossCause);
    }

    [Fact]
    public void RockDoExplodeRemovesTheRockWithAnExplosion()
    {
        using var g = Props.Level1();
        var rock = g.Add("Rock", 3f, -1.5f, "Obstacle");
        rock.AddComponent(new CircleCollider2D { radius = 0.5f });
        var r = rock.AddComponent(new Rock { canExplode = true }) as Rock;
        r.DoExplode();
        g.Frames(1);
        Assert.True(rock.isDestroyed);
        // Matching on x = 3 ties the effect to this rock and not to some other explosion.
        Assert.Contains(ServiceDoubles.Effects.Played, p => p.tag == "Explode" && p.position.X == 3f);
    }

    [Fact]
    public void AnObstacleHoldsTheCarWhileTouchingAndReleasesItWithAFreshRamp()
    {
        using var g = Props.Level1();
        var car = g.MainCar();
        var wall = g.Add("Wall", -3.2f, -1.2f, "Obstacle");
        wall.Box(0.3f, 1.6f);
        wall.AddComponent<ObstacleCollision>();
        car.Move();
        g.Seconds(1.2f);
        Assert.Equal(0f, car.frontwheel.motor.motorSpeed);
        float heldAt = car.transform.position.X;
        g.Seconds(0.5f);
        Assert.Equal(heldAt, car.transform.position.X, 1);

        // the wall is lifted away: the contact ends and the car starts again from 0
        wall.transform.position = new System.Numerics.Vector3(-3.2f, 6f, 0);
        g.Frames(3);
        // Driving forward gives a negative motor speed, hence the sign change. At most a fifth of
        // speedF after three frames shows the ramp began again from 0 instead of resuming at full
        // speed.
        float early = -car.frontwheel.motor.motorSpeed;
        Assert.InRange(early, 1f, 0.2f * car.speedF);
        g.Seconds(0.8f);
        Assert.Equal(-car.speedF, car.frontwheel.motor.motorSpeed, 3);
        Assert.True(car.transform.position.X > heldAt + 0.5f);
    }
}
