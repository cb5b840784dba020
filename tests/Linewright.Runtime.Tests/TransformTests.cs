/*
 * Checks how scene transforms turn local poses into world poses and back through a chain of
 * parents. The tests build small hierarchies in a TestWorld, change a local or world value and
 * read the result from the other side, so the world setters are tried as well as the getters.
 * Where rounding may differ, rotations are compared by the absolute dot product of their
 * quaternions, since q and −q are the same rotation. The last test instead demands exact equality
 * between two ways of writing a 2D pose.
 */
using System.Numerics;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Tests;

public class TransformTests
{
    [Theory]
    [InlineData(0, 0, 30)]
    [InlineData(0, 90, 0)]
    [InlineData(20, 40, 60)]
    [InlineData(0, 0, 270)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(new Vector3(x, y, z));
        // Rotations are compared, not angle triples, because several triples can name one
        // rotation: 270 may come back as −90 and still pass.
        var back = MathUtil.FromEuler(MathUtil.ToEuler(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void ChildrenFollowTheirParentInWorldSpace()
    {
        using var tw = new TestWorld();
        var p = tw.World.CreateObject("p");
        var c = tw.World.CreateObject("c", p.transform);
        c.transform.localPosition = new Vector3(1, 0, 0);
        p.transform.position = new Vector3(5, 2, 0);
        p.transform.localEulerAngles = new Vector3(0, 0, 90);
        // The parent's quarter turn swings the child's local (1, 0, 0) to (0, 1, 0); adding the
        // parent's (5, 2, 0) gives (5, 3, 0).
        Assert.Equal(5f, c.transform.position.X, 4);
        Assert.Equal(3f, c.transform.position.Y, 4);
        Assert.Equal(MathF.PI / 2, c.transform.angle2D, 4);
        c.transform.position = new Vector3(0, 0, 0);
        Assert.Equal(0f, c.transform.position.X, 4);
        Assert.Same(c.transform, p.transform.Find("c"));
    }

    /// <summary>The kept world rotation and inverse are those of the pose now, after each kind of change above them.</summary>
    [Theory]
    [InlineData("rotate grandparent")]
    [InlineData("move grandparent")]
    [InlineData("reparent")]
    [InlineData("detach")]
    public void WorldRotationAndPlacementFollowEveryChangeAbove(string change)
    {
        using var tw = new TestWorld();
        var g = tw.World.CreateObject("g");
        var other = tw.World.CreateObject("other");
        other.transform.localEulerAngles = new Vector3(0, 0, 45);
        var p = tw.World.CreateObject("p", g.transform);
        var c = tw.World.CreateObject("c", p.transform);
        p.transform.localEulerAngles = new Vector3(0, 0, 30);
        c.transform.localPosition = new Vector3(1, 0, 0);
        // read once so the kept values are filled in, then change something above
        _ = c.transform.rotation;
        c.transform.position = new Vector3(2, 0, 0);
        switch (change)
        {
            case "rotate grandparent": g.transform.localEulerAngles = new Vector3(0, 0, 60); break;
            case "move grandparent": g.transform.localPosition = new Vector3(3, -1, 0); break;
            case "reparent": p.transform.SetParent(other.transform, false); break;
            case "detach": p.transform.SetParent(null, false); break;
        }
        // The expected value is composed from local rotations read after the change, child first
        // and then parent, so a stale world rotation of c or p cannot leak into it. With g at 60°
        // and p at 30° it is 90° about Z; once detached, the null parent counts as Identity and
        // 30° is left.
        var expected = Quaternion.Normalize(Quaternion.Concatenate(c.transform.localRotation,
            Quaternion.Normalize(Quaternion.Concatenate(p.transform.localRotation, p.transform.parent?.rotation ?? Quaternion.Identity))));
        Assert.True(MathF.Abs(Quaternion.Dot(expected, c.transform.rotation)) > 0.99999f, change);
        // A world position has to be converted into the parent's space, so a stale inverse would
        // make the read-back miss (−4, 5).
        c.transform.position = new Vector3(-4, 5, 0);
        Assert.Equal(-4f, c.transform.position.X, 4);
        Assert.Equal(5f, c.transform.position.Y, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 1.5f, -2f)]
    [InlineData(-75f, -4f, 0.25f)]
    public void PhysicsWriteBackUnderAMovedParentLandsWhereThePoseSettersPutIt(float parentDegrees, float x, float y)
    {
        using var tw = new TestWorld();
        // Two calls give two separate but identical hierarchies, so each way of writing the pose
        // starts from the same numbers.
        SceneObject Rig(string name)
        {
            var parent = tw.World.CreateObject(name);
            parent.transform.localPosition = new Vector3(2, -1, 0.5f);
            parent.transform.localEulerAngles = new Vector3(0, 0, parentDegrees);
            var body = tw.World.CreateObject(name + " body", parent.transform);
            body.transform.localPosition = new Vector3(0.3f, 0.7f, 0);
            body.transform.localEulerAngles = new Vector3(5, 0, 12);
            return body;
        }
        var written = Rig("a").transform;
        var bySetters = Rig("b").transform;
        float angle = 0.8f;
        written.SetWorldPose2D(x, y, angle);
        // the same pose through the public setters, as the write-back once did it
        var world = bySetters.localToWorldMatrix;
        // Turning by the difference from the present heading, in radians, keeps the body's 5° tilt
        // about X, which a plain Z rotation would wipe out.
        var delta = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - MathF.Atan2(world.M12, world.M11));
        var rot = bySetters.rotation;
        // The 2D pose has no depth, so the present world Z is passed back in unchanged.
        bySetters.position = new Vector3(x, y, world.M43);
        bySetters.rotation = Quaternion.Normalize(Quaternion.Concatenate(rot, delta));
        // There is no tolerance here: SetWorldPose2D must match the setters to the last bit, so
        // reordering its arithmetic can fail this test.
        Assert.Equal(bySetters.localPosition, written.localPosition);
        Assert.Equal(bySetters.localRotation, written.localRotation);
    }
}
