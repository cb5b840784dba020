using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Linewright.Runtime.Physics;

/// <summary>
/// The boxes of an <see cref="EdgeCollider2D"/> made ahead, while its line is still being drawn, so that
/// accepting a long line does not build hundreds of shapes in one frame. A run of the line gets its box once
/// the points after it can no longer change it (the last point may still move); the points are given in the
/// collider's own space, as the collider will hold them. Each box comes with its fixture, made as the body
/// would make it but not yet in any body. A build takes the boxes of every run whose points are still the
/// same, and makes the rest itself.
/// </summary>
public sealed class PreparedEdge
{
    readonly float radius, mergeTolerance;
    readonly List<Vector2> points = new();
    readonly List<Run> runs = new();
    readonly Collider2D.ShapeSink sink = new(Matrix4x4.Identity, Vector3.One);

    readonly record struct Run(int start, int end, Shape shape, Fixture fixture);

    public PreparedEdge(float edgeRadius, float mergeTolerance)
    {
        radius = EdgeCollider2D.Radius(edgeRadius);
        this.mergeTolerance = mergeTolerance;
    }

    public int Count => points.Count;
    /// <summary>The runs whose boxes are made so far.</summary>
    public int Runs => runs.Count;

    /// <summary>Forgets the points from <paramref name="count"/> on, and the boxes they decided.</summary>
    public void Keep(int count)
    {
        if (count >= points.Count) return;
        points.RemoveRange(count, points.Count - count);
        // a run is decided by its points and the one after its end
        while (runs.Count > 0 && runs[^1].end + 1 > count - 1) runs.RemoveAt(runs.Count - 1);
        openStraightTo = Math.Min(openStraightTo, count - 1);
    }

    // how far the open run from openStart is known to be straight, so a new point checks only itself
    int openStart = -1, openStraightTo;

    public void Add(Vector2 point) => points.Add(point);

    /// <summary>Makes the boxes of the runs that the points now decide for good.</summary>
    public void Build()
    {
        int start = runs.Count > 0 ? runs[^1].end : 0;
        while (start + 1 < points.Count)
        {
            int known = openStart == start ? Math.Max(openStraightTo, start + 1) : start + 1;
            int end = EdgeCollider2D.RunEnd(points, start, mergeTolerance, known);
            // the last point may still move, and the run is decided by the point after its end
            if (end + 1 > points.Count - 2) { openStart = start; openStraightTo = end; break; }
            int before = sink.shapes.Count;
            EdgeCollider2D.AddBox(sink, points[start], points[end], radius);
            var shape = sink.shapes.Count > before ? sink.shapes[^1] : null;
            runs.Add(new Run(start, end, shape, shape != null ? new Fixture(shape) : null));
            start = end;
        }
        sink.shapes.Clear();
    }

    /// <summary>The fixtures made so far, in line order (for tests).</summary>
    internal List<Fixture> MadeFixtures() => runs.Where(r => r.fixture != null).Select(r => r.fixture).ToList();

    /// <summary>
    /// Gives the sink the boxes (and fixtures) made for the line's first runs, where the line and the collider's settings are
    /// the ones they were made for; answers the point the collider goes on from (0 when none fit). Used once.
    /// </summary>
    internal int TakeInto(Collider2D.ShapeSink into, List<Vector2> line, Vector2 offset, float edgeRadius, float tolerance)
    {
        if (!into.Unchanged || offset != Vector2.Zero || edgeRadius != radius || tolerance != mergeTolerance) return 0;
        int same = 0, next = 0;
        foreach (var run in runs)
        {
            int decidedBy = run.end + 1;
            if (decidedBy >= line.Count) break;
            while (same <= decidedBy && same < points.Count && line[same] == points[same]) same++;
            if (same <= decidedBy) break;
            if (run.shape != null) into.Add(run.shape, run.fixture);
            next = run.end;
        }
        runs.Clear();
        points.Clear();
        return next;
    }
}
