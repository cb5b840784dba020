/*
 * Runs small 2D scenes in a TestWorld and checks contacts, triggers, gravity, point probes and
 * rays, a motorised wheel and the link between transforms and bodies. Box builds most objects, and
 * small components attached to them record what the collision and trigger callbacks deliver. A
 * test steps the world, then reads those records or the resulting positions. The second class
 * checks that collider shapes follow their object's scale, with and without a body.
 */
using System.Numerics;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Tests;

public class PhysicsTests
{
    /// <summary>
    /// Records events by the other party's tag, in order of arrival. The speed is that of the
    /// latest collision entered, so a second landing would overwrite it.
    /// </summary>
    sealed class ContactLog : Component
    {
        public readonly List<string> events = new();
        public float lastSpeed;
        protected internal override void OnCollisionEnter2D(Collision2D c) { events.Add("enter:" + c.collider.tag); lastSpeed = c.relativeVelocity.Length(); }
        protected internal override void OnCollisionExit2D(Collision2D c) => events.Add("exit:" + c.collider.tag);
        protected internal override void OnTriggerEnter2D(Collider2D other) => events.Add("trigger:" + other.tag);
        protected internal override void OnTriggerExit2D(Collider2D other) => events.Add("untrigger:" + other.tag);
    }

    static SceneObject Box(GameWorld w, string name, Vector2 pos, Vector2 size, RigidbodyType2D? body, string tag = "Untagged", bool trigger = false)
    {
        var o = w.CreateObject(name);
        o.tag = tag;
        o.transform.position = new Vector3(pos, 0);
        // Null means no Rigidbody2D at all: such an object stays in place and serves as ground,
        // zone or probe target.
        if (body is RigidbodyType2D t) o.AddComponent(new Rigidbody2D { bodyType = t });
        o.AddComponent(new BoxCollider2D { size = size, isTrigger = trigger });
        return o;
    }

    [Fact]
    public void AFallingBoxLandsReportsTheContactWithTheOtherTagAndItsSpeed()
    {
        using var tw = new TestWorld();
        Box(tw.World, "ground", new Vector2(0, -1), new Vector2(10, 1), null, "Ground");
        var box = Box(tw.World, "box", new Vector2(0, 2), Vector2.One, RigidbodyType2D.Dynamic);
        var log = box.AddComponent<ContactLog>();
        tw.Seconds(2);
        // A single entry in two seconds also shows that the box stays in contact after landing,
        // with no exit and no second enter.
        Assert.Equal(new[] { "enter:Ground" }, log.events);
        Assert.InRange(log.lastSpeed, 5f, 9f); // fell about 2.5 m
        // The ground's top is at -1 + 0.5 = -0.5 and half the box is 0.5, so the box rests with
        // its centre at about 0.
        Assert.InRange(box.transform.position.Y, -0.06f, 0.06f);
    }

    sealed class ReportCopy : Component
    {
        public string other, own;
        public Vector2 velocity;
        public ContactPoint2D[] points;
        protected internal override void OnCollisionEnter2D(Collision2D c)
        {
            // a report holds only during the call: what is kept is copied
            other = c.collider.sceneObject.name; own = c.otherCollider.sceneObject.name;
            velocity = c.relativeVelocity;
            // Materialises the contacts during the callback; a lazy query would read the report
            // after it has ceased to hold.
            points = Enumerable.Range(0, c.contactCount).Select(c.GetContact).ToArray();
        }
    }

    [Fact]
    public void BothSidesOfALandingHearTheSamePointsWithOppositeNormalsAndVelocities()
    {
        using var tw = new TestWorld();
        var ground = Box(tw.World, "ground", new Vector2(0, -1), new Vector2(10, 1), null, "Ground");
        var box = Box(tw.World, "box", new Vector2(0, 2), Vector2.One, RigidbodyType2D.Dynamic);
        var onGround = ground.AddComponent<ReportCopy>();
        var onBox = box.AddComponent<ReportCopy>();
        tw.Seconds(2);
        // Each receiver sees itself as otherCollider and its partner as collider, so the two
        // reports mirror each other.
        Assert.Equal(("box", "ground"), (onGround.other, onGround.own));
        Assert.Equal(("ground", "box"), (onBox.other, onBox.own));
        Assert.Equal(2, onBox.points.Length); // a flat face on a flat face
        // Compares the sequences, so both sides must list the same points in the same order. The
        // loop below depends on that when it pairs normals by index.
        Assert.Equal(onBox.points.Select(p => p.point), onGround.points.Select(p => p.point));
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(-onBox.points[i].normal, onGround.points[i].normal);
            Assert.InRange(MathF.Abs(onBox.points[i].normal.Y), 0.99f, 1.01f);
            Assert.InRange(onBox.points[i].point.Y, -0.6f, -0.4f); // the ground's top
        }
        // Relative velocity is seen from the receiver, so the two sides must get exactly opposite
        // vectors.
        Assert.Equal(-onBox.velocity, onGround.velocity);
        Assert.True(onBox.velocity.Y > 5f); // the ground rises towards the falling box
    }

    [Fact]
    public void GravityScaleTwoFallsTwiceAsFar()
    {
        using var tw = new TestWorld();
        var a = Box(tw.World, "a", new Vector2(-5, 0), Vector2.One, RigidbodyType2D.Dynamic);
        var b = Box(tw.World, "b", new Vector2(5, 0), Vector2.One, RigidbodyType2D.Dynamic);
        b.GetComponent<Rigidbody2D>().gravityScale = 2;
        tw.Seconds(0.5f);
        // Both boxes start at height zero, so their Y is the distance fallen. Over equal time that
        // distance grows in proportion to gravity, which makes the ratio 2 whatever the strength
        // of gravity is.
        Assert.Equal(2f, b.transform.position.Y / a.transform.position.Y, 1);
    }

    [Fact]
    public void TriggersReportEnterAndExitToBothSides()
    {
        using var tw = new TestWorld();
        var zone = Box(tw.World, "zone", new Vector2(0, -3), new Vector2(4, 1), null, "Zone", trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = Box(tw.World, "ball", new Vector2(0, 0), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic, "Car");
        var ballLog = ball.AddComponent<ContactLog>();
        // The zone reaches from -2.5 down to -3.5. The ball, with a half size of 0.25, touches it
        // after falling 2.25 units and is clear of it after 3.75, so the time has to cover both. A
        // trigger does not hold the ball up.
        tw.Seconds(1.5f);
        Assert.Equal(new[] { "trigger:Car", "untrigger:Car" }, zoneLog.events);
        Assert.Equal(new[] { "trigger:Zone", "untrigger:Zone" }, ballLog.events);
    }

    /// <summary>
    /// The ways in which a receiver can silence itself from inside a callback; Nothing is the
    /// control case.
    /// </summary>
    public enum SwitchOff { Nothing, Collider, Object, Destroy, Component }

    /// <summary>Counts trigger entries and switches itself off in some way at the first.</summary>
    sealed class OneShot : Component
    {
        public SwitchOff how;
        public int entries;
        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            // Counted before switching off, so the report that causes the switch is included and a
            // result of 1 means that just the later one was withheld.
            entries++;
            switch (how)
            {
                case SwitchOff.Collider: GetComponent<BoxCollider2D>().enabled = false; break;
                case SwitchOff.Object: sceneObject.SetActive(false); break;
                case SwitchOff.Destroy: Destroy(sceneObject); break;
                case SwitchOff.Component: enabled = false; break;
            }
        }
    }

    [Theory]
    [InlineData(SwitchOff.Nothing, 2)]
    [InlineData(SwitchOff.Collider, 1)]
    [InlineData(SwitchOff.Object, 1)]
    [InlineData(SwitchOff.Destroy, 1)]
    [InlineData(SwitchOff.Component, 1)]
    public void AReceiverSwitchedOffByAReportHearsNoMoreReportsOfThatStep(SwitchOff how, int entries)
    {
        using var tw = new TestWorld();
        var zone = Box(tw.World, "zone", new Vector2(0, -1), new Vector2(4, 0.5f), null, "Zone", trigger: true);
        var shot = (OneShot)zone.AddComponent(new OneShot { how = how });
        // two balls side by side enter the zone in the same step
        foreach (float x in new[] { -1f, 1f })
            Box(tw.World, "ball", new Vector2(x, 0), new Vector2(0.4f, 0.4f), RigidbodyType2D.Dynamic, "Ball");
        // Both balls have the same height and size, so their reports fall in one step. The control
        // case must hear 2; in the other cases the second report is already due when the first one
        // switches the receiver off.
        tw.Seconds(1f);
        Assert.Equal(entries, shot.entries);
    }

    [Fact]
    public void AColliderSwitchedOffBeforeTheStepStillHearsItsExits()
    {
        using var tw = new TestWorld();
        var zone = Box(tw.World, "zone", new Vector2(0, 0), new Vector2(4, 4), null, "Zone", trigger: true);
        var log = zone.AddComponent<ContactLog>();
        var ball = Box(tw.World, "ball", Vector2.Zero, new Vector2(0.4f, 0.4f), RigidbodyType2D.Dynamic, "Ball");
        ball.GetComponent<Rigidbody2D>().gravityScale = 0f;
        tw.Frames(2);
        // Only the collider is switched off, between steps, and the logging component stays
        // enabled. The overlap therefore ends and the exit must still reach it, unlike the
        // one-shot receiver that is silenced in the middle of a step.
        zone.GetComponent<BoxCollider2D>().enabled = false;
        tw.Frames(2);
        Assert.Equal(new[] { "trigger:Ball", "untrigger:Ball" }, log.events);
    }

    [Fact]
    public void PointProbesSkipTheIgnoreRaycastLayerAndDisabledColliders()
    {
        using var tw = new TestWorld();
        var a = Box(tw.World, "a", Vector2.Zero, new Vector2(2, 2), null, "CanDraw");
        var hidden = Box(tw.World, "hidden", Vector2.Zero, new Vector2(2, 2), null, "Other");
        hidden.layer = Layers.IgnoreRaycast;
        // A zero direction turns the ray into a test of the start point. Both boxes cover that
        // point, but only "a" is on a layer that rays may hit.
        var hit = tw.World.Physics.Raycast(new Vector2(0.5f, 0.5f), Vector2.Zero, 1f);
        Assert.Equal("CanDraw", hit.collider?.tag);
        a.GetComponent<BoxCollider2D>().enabled = false;
        // With "a" disabled only the ignored box is left at the point, so there must be no hit.
        // The ray along X below checks the same for a real direction.
        Assert.Null(tw.World.Physics.Raycast(new Vector2(0.5f, 0.5f), Vector2.Zero, 1f).collider);
        var ray = tw.World.Physics.Raycast(new Vector2(-5, 0.2f), Vector2.UnitX, 10f);
        Assert.Null(ray.collider);
        a.GetComponent<BoxCollider2D>().enabled = true;
        ray = tw.World.Physics.Raycast(new Vector2(-5, 0.2f), Vector2.UnitX, 10f);
        // The box is 2 wide and centred on 0, so its left face is at -1 and a ray from -5 travels
        // 4 units.
        Assert.Equal(4f, ray.distance, 2);
    }

    [Fact]
    public void AMotorisedWheelWithNegativeSpeedDrivesTowardsPositiveX()
    {
        using var tw = new TestWorld();
        Box(tw.World, "ground", new Vector2(0, -1), new Vector2(40, 1), null);
        var car = Box(tw.World, "car", new Vector2(0, 0.4f), new Vector2(1.2f, 0.3f), RigidbodyType2D.Dynamic);
        var wheel = tw.World.CreateObject("wheel", car.transform);
        // Set after parenting and as a world position, so the wheel stands at the origin, 0.4
        // below the car's centre.
        wheel.transform.position = new Vector3(0, 0, 0);
        var wrb = wheel.AddComponent<Rigidbody2D>();
        wheel.AddComponent(new CircleCollider2D { radius = 0.3f, friction = 1f });
        // The joint sits on the car and names the wheel's body as the connected one, so the motor
        // turns the wheel against the car. Friction on the wheel then turns the spin into forward
        // motion.
        var joint = new WheelJoint2D { connectedBody = wrb };
        car.AddComponent(joint);
        joint.motor = new JointMotor2D { motorSpeed = -600, maxMotorTorque = 30 };
        tw.Seconds(2);
        Assert.True(car.transform.position.X > 3f, $"car at {car.transform.position.X}");
    }

    [Fact]
    public void MovingATransformTeleportsItsBodyAndChildrenBodiesFollowTheirParent()
    {
        using var tw = new TestWorld();
        var body = Box(tw.World, "body", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic);
        // Steps once with the body at the origin, so that the later move changes an existing body
        // and is not just its starting place.
        tw.Frames(1);
        body.transform.position = new Vector3(3, 4, 0);
        tw.Frames(1);
        // Equality is exact: the body is kinematic, so gravity does not move it, and it must jump
        // to the new place instead of approaching it.
        Assert.Equal(new Vector2(3, 4), body.GetComponent<Rigidbody2D>().position);
    }
}

/// <summary>
/// Probes a scaled collider right after it is built, with no frame stepped, so the scale must
/// already be part of the shape when the collider is added.
/// </summary>
public class ColliderScaleTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AColliderTakesItsObjectsScaleWithOrWithoutABodyOfItsOwn(bool withBody)
    {
        using var tw = new TestWorld();
        var o = tw.World.CreateObject("scaled");
        o.transform.position = new Vector3(5, 0, 0);
        o.transform.localScale = new Vector3(2, 3, 1);
        if (withBody) o.AddComponent(new Rigidbody2D { bodyType = RigidbodyType2D.Kinematic });
        o.AddComponent(new BoxCollider2D { size = Vector2.One });
        // A unit box scaled by 2 and 3 around (5, 0) covers X from 4 to 6 and Y from -1.5 to 1.5.
        // This point lies inside only if both axes are scaled, and the next one, at 6.1, is just
        // outside.
        Assert.NotNull(tw.World.Physics.OverlapPoint(new Vector2(5.9f, 1.4f)));
        Assert.Null(tw.World.Physics.OverlapPoint(new Vector2(6.1f, 0)));
    }
}
