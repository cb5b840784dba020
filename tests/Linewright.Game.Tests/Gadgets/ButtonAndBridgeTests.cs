using System.Numerics;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Tests.Gadgets;

/// <summary>Counts how often a button switched it.</summary>
public class CountingFunc : FuncAbstract
{
    public int actives;
    public override void Active() => actives++;
}

public class ButtonAndBridgeTests
{
    /// <summary>Drops a fast ball through the button's zone; it is gone below it in a few frames.</summary>
    static void ThrowBallThrough(TestGame g)
    {
        var ball = g.Crate("Ball", 3f, 1.6f, 0.2f);
        ball.velocity = new Vector2(0, -12f);
    }

    [Fact]
    public void AButtonIgnoresItsFirstFifthOfASecondAndIsPressedOnce()
    {
        using var g = Props.Level1();
        var func = (CountingFunc)g.Add("Gadget", 0, 0).AddComponent(new CountingFunc());
        var button = g.Add("Button", 3f, 1f);
        button.Box(1f, 0.3f, trigger: true);
        button.AddComponent(new ButtonFunc { listTag = new[] { "Ball" }, func = func });
        g.Frames(1);
        ThrowBallThrough(g);
        g.Frames(8);
        Assert.Equal(0, func.actives);
        Assert.False(button.GetComponent<BoxCollider2D>().enabled);

        g.Seconds(0.2f);
        Assert.True(button.GetComponent<BoxCollider2D>().enabled);
        ThrowBallThrough(g);
        g.Frames(8);
        Assert.Equal(1, func.actives);
        Assert.False(button.GetComponent<BoxCollider2D>().enabled);

        ThrowBallThrough(g);
        g.Frames(8);
        Assert.Equal(1, func.actives);
    }

    /// <summary>A bridge over x = -2 .. 2 at y = 3: unit halves at local x = -1.5 and 1.5, the right one mirrored.</summary>
    static FuncBridge Bridge(TestGame g, float speed, bool isOpen = false)
    {
        var root = g.Add("Drawbridge", 0f, 3f);
        root.Body(RigidbodyType2D.Kinematic);
        SceneObject Half(string name, float x, float sx)
        {
            var h = g.World.CreateObject(name, root.transform);
            h.transform.localPosition = new Vector3(x, 0, 0);
            h.transform.localScale = new Vector3(sx, 0.3f, 1f);
            h.Box(1f, 1f);
            return h;
        }
        var l = Half("Left", -1.5f, 1f); var r = Half("Right", 1.5f, -1f);
        return (FuncBridge)root.AddComponent(new FuncBridge { cubeLeft = l.transform, cubeRight = r.transform, speed = speed, isOpen = isOpen, useNewCode = true });
    }

    [Theory]
    [InlineData(10f, 10)]
    [InlineData(7.5f, 7)]    // a fractional count: 7 steps covering 7 / 7.5 of the way
    [InlineData(0.5f, 0)]
    public void TheDrawbridgeGrowsOneStepPerFrame(float speed, int steps)
    {
        using var g = Props.Level1();
        var bridge = Bridge(g, speed);
        g.Frames(2);
        var left = bridge.cubeLeft;
        // closed, the left half covers the middle of the gap
        Assert.Null(g.World.Physics.OverlapPoint(new Vector2(0f, 3f)));
        var scales = new List<float> { left.localScale.X };
        // the first step is taken at once, the rest one per frame
        bridge.Active();
        scales.Add(left.localScale.X);
        for (int i = 0; i < 14; i++) { g.Frames(1); scales.Add(left.localScale.X); }
        int changes = scales.Zip(scales.Skip(1), (a, b) => a != b).Count(c => c);
        Assert.Equal(steps, changes);
        // target x 0, so the left half travels |(0 - (-1.5)) - (-1.5)| = 3
        float dis = 3f * (speed < 1 ? 0 : Math.Min(steps, speed) / speed);
        Assert.Equal(1f + dis, left.localScale.X, 3);
        Assert.Equal(-1.5f + dis / 2, left.localPosition.X, 3);
        // its far edge stays put
        Assert.Equal(-2f, left.localPosition.X - left.localScale.X / 2, 3);
        if (steps > 0) Assert.NotNull(g.World.Physics.OverlapPoint(new Vector2(0f, 3f)));
    }

    [Fact]
    public void AnOpenDrawbridgeClosesAtStartAndOpensBackToUnitHalves()
    {
        using var g = Props.Level1();
        var bridge = Bridge(g, 10f, isOpen: true);
        g.Frames(12);
        Assert.Equal(2.5f, bridge.cubeLeft.localScale.X, 3);
        Assert.Equal(-2.5f, bridge.cubeRight.localScale.X, 3);
        Assert.NotNull(g.World.Physics.OverlapPoint(new Vector2(0.4f, 3f)));
        bridge.Active();
        g.Frames(12);
        Assert.Equal(1f, bridge.cubeLeft.localScale.X, 3);
        Assert.Equal(-1f, bridge.cubeRight.localScale.X, 3);
        Assert.Equal(-1.5f, bridge.cubeLeft.localPosition.X, 3);
        Assert.Null(g.World.Physics.OverlapPoint(new Vector2(0.4f, 3f)));
    }
}
