/*
 * Triangulates a simple outline by cutting off one convex corner at a time until three points
 * remain. Build first brings the points into counterclockwise order, which Cross and InTriangle
 * rely on, and keeps the remaining corners as indices in idx, so the vertices themselves stay put.
 * A square 0, 1, 2, 3 yields 3, 1, 0 and then 1, 3, 2.
 */
using System.Numerics;
using Linewright.Runtime.Rendering;

namespace Linewright.Game.Drawing;

/// <summary>The flat front face of a terrain outline (its filled look), by ear clipping; faces the camera.</summary>
public static class TerrainFill
{
    public static Mesh Build(IReadOnlyList<Vector2> outline)
    {
        var pts = outline.ToList();
        // A closing point that repeats the first would add a zero-length edge, so it is dropped.
        if (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) < 1e-8f) pts.RemoveAt(pts.Count - 1);
        if (SignedArea(pts) < 0) pts.Reverse();
        var idx = Enumerable.Range(0, pts.Count).ToList();
        var tris = new List<int>();
        int guard = 0;
        while (idx.Count > 3 && guard++ < 10000)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int a = idx[(i + idx.Count - 1) % idx.Count], b = idx[i], c = idx[(i + 1) % idx.Count];
                // Positive means a convex corner; reflex and nearly straight ones cannot be cut
                // here.
                if (Cross(pts[a], pts[b], pts[c]) <= 1e-7f) continue;
                bool inside = false;
                foreach (int p in idx)
                    if (p != a && p != b && p != c && InTriangle(pts[p], pts[a], pts[b], pts[c])) { inside = true; break; }
                if (inside) continue;
                tris.AddRange(new[] { a, c, b }); // clockwise seen from -z, so it faces the camera
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            // With no corner left to cut, another pass would change nothing; the triangles found
            // so far are kept.
            if (!clipped) break;
        }
        if (idx.Count == 3) tris.AddRange(new[] { idx[0], idx[2], idx[1] });
        var mesh = new Mesh { name = "Terrain Fill" };
        mesh.vertices = pts.Select(p => new Vector3(p, 0)).ToArray();
        mesh.triangles = tris.ToArray();
        mesh.normals = Enumerable.Repeat(-Vector3.UnitZ, pts.Count).ToArray();
        return mesh;
    }

    static float SignedArea(List<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Count; i++) { var u = p[i]; var v = p[(i + 1) % p.Count]; a += u.X * v.Y - v.X * u.Y; }
        return a / 2;
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>
    /// Needs a, b, c counterclockwise; points on an edge count as inside.
    /// </summary>
    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(a, b, p) >= 0 && Cross(b, c, p) >= 0 && Cross(c, a, p) >= 0;
}
