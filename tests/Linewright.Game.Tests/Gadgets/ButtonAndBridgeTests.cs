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
        // the halves meet at x 0, so each travels 1.5 towards it
        float dis = 1.5f * (speed < 1 ? 0 : Math.Min(steps, speed) / speed);
        var right = bridge.cubeRight;
        Assert.Equal(1f + dis, left.localScale.X, 3);
        Assert.Equal(-1f - dis, right.localScale.X, 3);
        Assert.Equal(-1.5f + dis / 2, left.localPosition.X, 3);
        Assert.Equal(1.5f - dis / 2, right.localPosition.X, 3);
        // their far edges stay put
        Assert.Equal(-2f, left.localPosition.X - left.localScale.X / 2, 3);
        Assert.Equal(2f, right.localPosition.X - right.localScale.X / 2, 3);
        if (steps > 0) Assert.NotNull(g.World.Physics.OverlapPoint(new Vector2(0f, 3f)));
    }

    [Fact]
    public void BothHalvesOfAClosingDrawbridgeReachTheMiddle()
    {
        using var g = Props.Level1();
        var bridge = Bridge(g, 10f);
        g.Frames(2);
        bridge.Active();
        g.Frames(12);
        // each half's near edge passes the middle, so the two overlap there
        float leftNear = bridge.cubeLeft.localPosition.X + bridge.cubeLeft.localScale.X / 2;
        float rightNear = bridge.cubeRight.localPosition.X + bridge.cubeRight.localScale.X / 2;
        Assert.Equal(0.5f, leftNear, 3);
        Assert.Equal(-0.5f, rightNear, 3);
        foreach (float x in new[] { -1.9f, -0.3f, 0.3f, 1.9f })
            Assert.NotNull(g.World.Physics.OverlapPoint(new Vector2(x, 3f)));
    }

    [Fact]
    public void TwoBodiesEnteringAButtonInOneStepPressItOnce()
    {
        using var g = Props.Level1();
        var func = (CountingFunc)g.Add("Gadget", 0, 0).AddComponent(new CountingFunc());
        var button = g.Add("Button", 3f, 1f);
        button.Box(1f, 0.3f, trigger: true);
        button.AddComponent(new ButtonFunc { listTag = new[] { "Ball" }, func = func });
        g.Seconds(0.3f);
        // side by side at the same height and speed: both reach the zone in the same step
        foreach (float x in new[] { 2.75f, 3.25f })
            g.Crate("Ball", x, 1.6f, 0.2f).velocity = new Vector2(0, -12f);
        g.Frames(8);
        Assert.Equal(1, func.actives);
    }

    [Fact]
    public void Level21TheCarPressesTheButtonOnceAndCrossesTheClosedDrawbridge()
    {
        using var g = new TestGame();
        g.StartLevel(21);
        var bridge = g.Map.content.GetComponentInChildren<FuncBridge>();
        g.Drag(new Vector2(-3.5f, -2.05f), new Vector2(-3.3f, -1.9f), new Vector2(0.1f, -1.95f));
        Assert.True(g.Session.RunUntil(() => g.Game.isLevelDone, 10f));
        Assert.True(g.Game.lastDecisionWasWin, g.Game.lossCause);
        // the halves stand 0.7 from the middle: each grows by that once, and they meet
        Assert.Equal(1.7f, bridge.cubeLeft.localScale.X, 3);
        Assert.Equal(-1.7f, bridge.cubeRight.localScale.X, 3);
        Assert.True(bridge.cubeLeft.localPosition.X + bridge.cubeLeft.localScale.X / 2
            >= bridge.cubeRight.localPosition.X + bridge.cubeRight.localScale.X / 2);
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
