using System.Numerics;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Tests;

/// <summary>An edge collider's runs of nearly straight points share one box; bends keep their own.</summary>
public class EdgeMergeTests
{
    static (EdgeCollider2D edge, GameWorld world) Edge(float[] xy, float tolerance)
    {
        var world = new GameWorld();
        var o = world.CreateObject("beam");
        var edge = new EdgeCollider2D
        {
            points = Enumerable.Range(0, xy.Length / 2).Select(i => new Vector2(xy[2 * i], xy[2 * i + 1])).ToList(),
            edgeRadius = 0.05f,
            mergeTolerance = tolerance,
        };
        o.AddComponent(edge);
        return (edge, world);
    }

    [Theory]
    // straight along x, along a slant, and straight within the tolerance: one box and the two end discs
    [InlineData(new float[] { 0, 0, 0.4f, 0, 0.8f, 0, 1.2f, 0, 1.6f, 0 }, 0.01f, 1)]
    [InlineData(new float[] { 0, 0, 0.3f, 0.3f, 0.6f, 0.6f, 0.9f, 0.9f }, 0.01f, 1)]
    [InlineData(new float[] { 0, 0, 0.4f, 0.004f, 0.8f, 0, 1.2f, -0.004f, 1.6f, 0 }, 0.01f, 1)]
    // a bend splits the run; a wobble beyond the tolerance keeps every segment
    [InlineData(new float[] { 0, 0, 0.4f, 0, 0.8f, 0, 1.1f, 0.3f, 1.4f, 0.6f }, 0.01f, 2)]
    [InlineData(new float[] { 0, 0, 0.4f, 0.05f, 0.8f, 0, 1.2f, 0.05f, 1.6f, 0 }, 0.01f, 4)]
    // turning back on itself is never straight, however close the points lie to one line
    [InlineData(new float[] { 0, 0, 0.8f, 0, 0.4f, 0 }, 0.01f, 2)]
    // no tolerance: a box per segment, as lines of the level are built
    [InlineData(new float[] { 0, 0, 0.4f, 0, 0.8f, 0, 1.2f, 0 }, 0f, 3)]
    public void StraightRunsShareABoxAndTheBodyStillCoversTheLine(float[] xy, float tolerance, int boxes)
    {
        var (edge, world) = Edge(xy, tolerance);
        using var _ = world;
        Assert.Equal(boxes + 2, edge.fixtures.Count);
        // every point and every segment's middle stays inside the body
        var pts = edge.points;
        for (int i = 0; i < pts.Count; i++)
        {
            Assert.True(edge.OverlapPoint(pts[i]), $"point {i} {pts[i]} outside");
            if (i > 0) Assert.True(edge.OverlapPoint((pts[i] + pts[i - 1]) / 2), $"segment {i - 1} middle outside");
        }
        // and nothing well off the line is inside it
        Assert.False(edge.OverlapPoint(pts[0] + new Vector2(0, 0.2f)));
    }
}
