/*
 * Tests how a Spring launches what enters its trigger: a car after a short delay and a drawn
 * object at once. Launches are counted by the spring sound when the lock between two wheels
 * matters, and measured by the body's velocity when the push matters. Frame counts stand for time
 * at 60 frames a second.
 */
using System.Numerics;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Physics;

namespace Linewright.Game.Tests.Hazards;

public class SpringTests
{
    /// <summary>A pad with one trigger around the front wheel, and a second around the back wheel added some frames later.</summary>
    [Theory]
    [InlineData(0, 1)]   // both wheels in the same step
    [InlineData(4, 1)]   // 0.067 s apart: still locked
    [InlineData(9, 2)]   // 0.15 s apart: ready again
    public void BothWheelsWithinTheLockLaunchOnce(int framesApart, int launches)
    {
        using var g = Props.Level1();
        var car = g.MainCar();
        var front = car.Wheel("FrontWheel"); var back = car.Wheel("BackWheel");
        var pad = g.Add("Spring", car.transform.position.X, front.Y);
        // a feeble pad, so the car stays where it is while the test runs
        pad.AddComponent(new Spring { springForce = 0.001f, listTagCollider = new[] { "Tier" } });
        // Offsets are relative to the pad, so subtracting its x puts each zone around one wheel
        // while both report to the same Spring and share its lock.
        pad.AddComponent(new BoxCollider2D { size = new Vector2(0.2f, 0.2f), offset = new Vector2(front.X - pad.transform.position.X, 0), isTrigger = true });
        var backZone = new BoxCollider2D { size = new Vector2(0.2f, 0.2f), offset = new Vector2(back.X - pad.transform.position.X, 0), isTrigger = true };
        if (framesApart == 0) pad.AddComponent(backZone);
        g.Frames(2);
        if (framesApart > 0)
        {
            // For framesApart 4 this makes 2 + 3 = 5 frames before the back zone exists; for 9 it
            // makes 10.
            g.Frames(framesApart - 1);
            pad.AddComponent(backZone);
        }
        g.Seconds(0.3f);
        Assert.Equal(launches, g.SoundPlays("spring"));
        Assert.True(pad.GetComponent<Spring>().CanSpring);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0f, true)]
    [InlineData(-30f, false)]  // a pad leaning right throws the car forward too
    public void ALaunchPushesTheCarAlongThePadsUpDirectionAfterATenthOfASecond(float angle, bool stopCar)
    {
        using var g = Props.Level1();
        var car = g.MainCar();
        car.Move();
        g.Seconds(0.3f);
        var front = car.Wheel("FrontWheel");
        var pad = g.Add("Spring", front.X + 0.45f, front.Y);
        // Turning by -30 degrees points the pad's up direction to about (0.5, 0.87), so part of
        // the push goes to the right.
        pad.transform.localEulerAngles = new Vector3(0, 0, angle);
        pad.AddComponent(new Spring { springForce = 0.15f, stopCar = stopCar });
        pad.AddComponent(new BoxCollider2D { size = new Vector2(0.3f, 0.6f), isTrigger = true });
        var rb = car.GetComponent<Rigidbody2D>();
        g.Frames(2);
        if (stopCar) Assert.Equal(0f, car.frontwheel.motor.motorSpeed);
        // Velocities are taken two frames in, before the launch. Three frames later, about 0.08 s
        // in all, the vertical speed must still be within 0.5 of this; after six more, about 0.18
        // s, the launch must have happened.
        float vyBefore = rb.velocity.Y, vxBefore = rb.velocity.X;
        g.Frames(3);
        Assert.InRange(rb.velocity.Y - vyBefore, -0.5f, 0.5f);
        g.Frames(6);
        Assert.True(rb.velocity.Y > 2f, $"vy {rb.velocity.Y}");
        if (angle < 0) Assert.True(rb.velocity.X > vxBefore + 1f);
    }

    [Fact]
    public void ADrawnObjectIsLaunchedAtOnce()
    {
        using var g = Props.Level1();
        var plank = g.Crate("DrawObj", 3f, -1.7f);
        // Lets the plank settle on the ground, so the upward speed measured later comes from the
        // pad alone.
        g.Frames(20);
        var pad = g.Add("Spring", 3f, -1.9f);
        pad.AddComponent(new Spring { springForce = 0.05f });
        pad.AddComponent(new BoxCollider2D { size = new Vector2(0.6f, 0.6f), isTrigger = true });
        // Two frames are far less than the tenth of a second a car waits, so a delayed launch
        // would fail here.
        g.Frames(2);
        Assert.True(plank.velocity.Y > 2f);
    }
}
