/*
 * Tests that ResetPhysics rebuilds the simulation without the game noticing. One group demands
 * that a scene run after a reset matches a fresh world bit for bit, whatever the world simulated
 * before. The others reset in the middle of play and check that touching pairs, velocities,
 * joints, objects awaiting destruction and collider numbers come through correctly. Box and Rig
 * build the scenes, ContactLog records the events in order, and Poses turns body states into text
 * that can be compared exactly.
 */
using System.Numerics;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Tests;

public class PhysicsResetTests
{
    /// <summary>
    /// Keeps the events in the order they arrive, each with the name of the other party, so that
    /// one comparison covers number, order and partner.
    /// </summary>
    sealed class ContactLog : Component
    {
        public readonly List<string> events = new();
        protected internal override void OnCollisionEnter2D(Collision2D c) => events.Add("enter:" + c.collider.name);
        protected internal override void OnCollisionExit2D(Collision2D c) => events.Add("exit:" + c.collider.name);
        protected internal override void OnTriggerEnter2D(Collider2D other) => events.Add("trigger:" + other.name);
        protected internal override void OnTriggerExit2D(Collider2D other) => events.Add("untrigger:" + other.name);
    }

    static SceneObject Box(GameWorld w, string name, Vector2 pos, Vector2 size, RigidbodyType2D? body, bool trigger = false, Transform parent = null)
    {
        var o = w.CreateObject(name, parent);
        o.transform.position = new Vector3(pos, 0);
        // A null body type adds no Rigidbody2D, so the object has only its collider, as the ground
        // and the zones do.
        if (body is RigidbodyType2D t) o.AddComponent(new Rigidbody2D { bodyType = t });
        o.AddComponent(new BoxCollider2D { size = size, isTrigger = trigger });
        return o;
    }

    /// <summary>A car on two motorised wheels drives into a pile of boxes on a ground.</summary>
    static SceneObject Rig(GameWorld w)
    {
        var root = w.CreateObject("rig");
        Box(w, "ground", new Vector2(0, -1), new Vector2(40, 1), null, parent: root.transform);
        // The boxes are 0.5 high and 0.55 apart, so they start with gaps of 0.05 and fall into
        // contact. The sideways shift of 0.3 on each second box makes the pile uneven, which gives
        // the solver many contacts whose order matters.
        for (int i = 0; i < 6; i++) Box(w, "pile" + i, new Vector2(3 + (i % 2) * 0.3f, -0.2f + i * 0.55f), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic, parent: root.transform);
        var car = Box(w, "car", new Vector2(-2, 0.2f), new Vector2(1.2f, 0.3f), RigidbodyType2D.Dynamic, parent: root.transform);
        foreach (float x in new[] { -0.45f, 0.45f })
        {
            var wheel = w.CreateObject("wheel", root.transform);
            // The wheel's lowest point is -0.15 - 0.3 = -0.45, just above the ground's top at
            // -0.5, so it settles without starting inside the ground.
            wheel.transform.position = new Vector3(-2 + x, -0.15f, 0);
            var rb = wheel.AddComponent<Rigidbody2D>();
            wheel.AddComponent(new CircleCollider2D { radius = 0.3f, friction = 1f });
            var joint = new WheelJoint2D { connectedBody = rb };
            car.AddComponent(joint);
            joint.motor = new JointMotor2D { motorSpeed = -500, maxMotorTorque = 30 };
        }
        return root;
    }

    /// <summary>
    /// Writes the raw bits of each float in hexadecimal, so that two results are equal only if the
    /// values are identical; decimal formatting with rounding could hide a small drift.
    /// </summary>
    static string Poses(SceneObject root) => string.Join(" ", root.GetComponentsInChildren<Rigidbody2D>().Select(rb =>
        $"{BitConverter.SingleToInt32Bits(rb.position.X):x8}/{BitConverter.SingleToInt32Bits(rb.position.Y):x8}/{BitConverter.SingleToInt32Bits(rb.rotation):x8}"));

    /// <summary>
    /// The poses are read before the rig is destroyed. The frame after Destroy lets the removal
    /// take effect, so the world is free of the rig when the caller resets it.
    /// </summary>
    static string RunRig(TestWorld tw)
    {
        var rig = Rig(tw.World);
        tw.Frames(240);
        var poses = Poses(rig);
        tw.World.Destroy(rig);
        tw.Frames(1);
        return poses;
    }

    public enum Before { Nothing, TheSameRig, BodiesComeAndGone }

    [Theory]
    [InlineData(Before.Nothing)]
    [InlineData(Before.TheSameRig)]
    [InlineData(Before.BodiesComeAndGone)]
    public void ASceneRunAfterAResetMatchesAFreshWorldBitForBit(Before before)
    {
        string fresh;
        // The reference comes from a world that has run nothing else, and that world is disposed
        // before the second one is made.
        using (var tw = new TestWorld()) fresh = RunRig(tw);

        using var again = new TestWorld();
        if (before == Before.TheSameRig) RunRig(again);
        if (before == Before.BodiesComeAndGone)
        {
            var junk = Enumerable.Range(0, 20).Select(i => Box(again.World, "junk" + i, new Vector2(-10 + i, 5), Vector2.One, RigidbodyType2D.Dynamic)).ToList();
            again.Frames(30);
            // Destroys 13 of the 20 boxes, those whose index is not a multiple of 3, while the
            // rest go on simulating. This leaves gaps among the bodies, which a reset must not let
            // influence the next run.
            foreach (var j in junk.Where((_, i) => i % 3 != 0)) again.World.Destroy(j);
            again.Frames(30);
            // Goes over the full list again, so Destroy is also called on boxes that are already
            // gone.
            foreach (var j in junk) again.World.Destroy(j);
            again.Frames(1);
        }
        // The world is empty of test objects here but has a history. Any leftover order or
        // numbering would change the following run's bits.
        again.World.ResetPhysics();
        Assert.Equal(fresh, RunRig(again));
    }

    public enum After { StaysInside, MovedOutBeforeTheStep, MovedOutLater }

    [Theory]
    [InlineData(After.StaysInside, new[] { "trigger:ball" })]
    [InlineData(After.MovedOutBeforeTheStep, new[] { "trigger:ball", "untrigger:ball" })]
    [InlineData(After.MovedOutLater, new[] { "trigger:ball", "untrigger:ball" })]
    public void APairTouchingAtAResetIsNotEnteredAgainAndLeavesOnce(After after, string[] expected)
    {
        using var tw = new TestWorld();
        var zone = Box(tw.World, "zone", Vector2.Zero, new Vector2(4, 4), null, trigger: true);
        var log = zone.AddComponent<ContactLog>();
        var ball = Box(tw.World, "ball", Vector2.Zero, new Vector2(0.4f, 0.4f), RigidbodyType2D.Dynamic);
        // Without gravity the ball stays where it is put, so only the moves below can end the
        // contact.
        ball.GetComponent<Rigidbody2D>().gravityScale = 0f;
        // These frames deliver the first trigger event, so the pair is known as touching when the
        // reset comes.
        tw.Frames(3);
        tw.World.ResetPhysics();
        // The ball leaves between the reset and the next step, so the pair is not found
        // overlapping afterwards. The exit can then only follow from the contact known before the
        // reset.
        if (after == After.MovedOutBeforeTheStep) ball.transform.position = new Vector3(10, 0, 0);
        tw.Frames(3);
        if (after == After.MovedOutLater) ball.transform.position = new Vector3(10, 0, 0);
        // Leaves time for a late exit and would also show a second one.
        tw.Frames(3);
        Assert.Equal(expected, log.events);
    }

    [Fact]
    public void ACarInPlayKeepsItsWheelsSpeedAndGroundAcrossAReset()
    {
        using var tw = new TestWorld();
        Box(tw.World, "ground", new Vector2(0, -1), new Vector2(60, 1), null);
        var car = Box(tw.World, "car", new Vector2(0, 0.2f), new Vector2(1.2f, 0.3f), RigidbodyType2D.Dynamic);
        var wheel = tw.World.CreateObject("wheel");
        wheel.transform.position = new Vector3(0, -0.15f, 0);
        var wrb = wheel.AddComponent<Rigidbody2D>();
        var wlog = wheel.AddComponent<ContactLog>();
        wheel.AddComponent(new CircleCollider2D { radius = 0.3f, friction = 1f });
        var joint = new WheelJoint2D { connectedBody = wrb };
        car.AddComponent(joint);
        joint.motor = new JointMotor2D { motorSpeed = -600, maxMotorTorque = 30 };
        // Gives the car a second to settle and gain speed, so that the reset meets a turning
        // wheel, a loaded joint and a standing ground contact.
        tw.Seconds(1);
        float x = car.transform.position.X;
        var speed = car.GetComponent<Rigidbody2D>().velocity;
        int bodies = tw.World.Physics.BodyCount;

        tw.World.ResetPhysics();
        Assert.Equal(bodies, tw.World.Physics.BodyCount);
        // Compared exactly and before another step, so the velocity must be carried over and not
        // worked out anew.
        Assert.Equal(speed, car.GetComponent<Rigidbody2D>().velocity);
        tw.Seconds(1);
        // More than two further units in one second shows that the motor still drives after the
        // reset.
        Assert.True(car.transform.position.X > x + 2f, $"car from {x} to {car.transform.position.X}");
        // The wheel started 0.35 below the car's centre. A distance still near that means the
        // joint holds the two together.
        Assert.InRange(Vector3.Distance(wheel.transform.position, car.transform.position), 0.2f, 0.6f);
        // the wheel rolled on the ground all along: one enter, no exit
        Assert.Equal(new[] { "enter:ground" }, wlog.events);
        // A ray of zero length is used as a point probe inside the ground, to show that the
        // collider can still be traced to its object.
        Assert.Equal("ground", tw.World.Physics.Raycast(new Vector2(5, -1), Vector2.Zero, 0f).collider?.name);
        Assert.DoesNotContain(tw.LogLines, l => l.StartsWith("Error"));
    }

    [Fact]
    public void ObjectsOnTheirWayOutStayBehindAndGoQuietly()
    {
        using var tw = new TestWorld();
        Box(tw.World, "keep", new Vector2(-3, 0), Vector2.One, null);
        var leaving = Box(tw.World, "leaving", new Vector2(3, 0), Vector2.One, RigidbodyType2D.Dynamic);
        var parent = tw.World.CreateObject("parent");
        Box(tw.World, "child", new Vector2(6, 0), Vector2.One, null, parent: parent.transform);
        tw.Frames(2);
        // No frame runs between these calls and the reset, so both objects are still awaiting
        // removal when the physics is rebuilt. The child is on its way out only through its
        // parent.
        tw.World.Destroy(leaving);
        tw.World.Destroy(parent);
        tw.World.ResetPhysics();
        // The one body left belongs to "keep", which has a collider but no Rigidbody2D.
        Assert.Equal(1, tw.World.Physics.BodyCount);
        Assert.Null(tw.World.Physics.OverlapPoint(new Vector2(3, 0)));
        Assert.Null(tw.World.Physics.OverlapPoint(new Vector2(6, 0)));
        Assert.Equal("keep", tw.World.Physics.OverlapPoint(new Vector2(-3, 0))?.name);
        // Now the pending removals are carried out on objects that the rebuilt physics does not
        // hold; this must neither change the count nor log an error.
        tw.Frames(2);
        Assert.Equal(1, tw.World.Physics.BodyCount);
        Assert.DoesNotContain(tw.LogLines, l => l.StartsWith("Error"));
    }

    [Fact]
    public void AResetNumbersTheWokenCollidersInSceneOrderAndSeveralOnOneObjectInTheirOrderThere()
    {
        using var tw = new TestWorld();
        // made out of scene order: b before a, a's second collider after its child's
        var b = Box(tw.World, "b", new Vector2(5, 0), Vector2.One, null);
        var a = Box(tw.World, "a", Vector2.Zero, Vector2.One, null);
        var child = Box(tw.World, "child", new Vector2(0, 2), Vector2.One, null, parent: a.transform);
        var second = (CircleCollider2D)a.AddComponent(new CircleCollider2D { radius = 0.2f });
        var sleeping = tw.World.CreateObject("asleep");
        // Switched off before the collider is added, so that the collider does not wake and must
        // stay unnumbered.
        sleeping.SetActive(false);
        var never = (BoxCollider2D)sleeping.AddComponent(new BoxCollider2D());
        var gone = Box(tw.World, "gone", new Vector2(9, 0), Vector2.One, null);
        tw.Frames(1);
        // Removes an already numbered collider, so the numbers have a gap that the reset has to
        // close.
        tw.World.Destroy(gone);
        tw.Frames(1);
        tw.World.ResetPhysics();
        // Numbering restarts at 1: a's box, a's circle, the box of a's child, then b's box. The
        // circle precedes the child's box although it was added later, and b comes last although
        // it was made first.
        Assert.Equal(new[] { 1, 2, 3, 4 }, new[] { a.GetComponent<BoxCollider2D>().id, second.id, child.GetComponent<BoxCollider2D>().id, b.GetComponent<BoxCollider2D>().id });
        Assert.Equal(0, never.id);
    }
}
