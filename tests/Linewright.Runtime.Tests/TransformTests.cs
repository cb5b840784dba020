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
        Assert.Equal(5f, c.transform.position.X, 4);
        Assert.Equal(3f, c.transform.position.Y, 4);
        Assert.Equal(MathF.PI / 2, c.transform.angle2D, 4);
        c.transform.position = new Vector3(0, 0, 0);
        Assert.Equal(0f, c.transform.position.X, 4);
        Assert.Same(c.transform, p.transform.Find("c"));
    }
}
