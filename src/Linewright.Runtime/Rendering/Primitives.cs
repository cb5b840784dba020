/*
 * Builds simple meshes in code and hands them out by name. Get looks in a cache and, on a miss,
 * runs the matching builder, which collects corners and indices in lists and passes them to Build
 * for flat shading. Callers asking for the same name share one Mesh object, so a change made to it
 * shows for all of them.
 */
using System.Numerics;

namespace Linewright.Runtime.Rendering;

/// <summary>
/// Built-in low-poly meshes, all centred on the origin and one unit across, flat shaded:
/// "cube", "cylinder" (axis along z, so a wheel faces the camera), "sphere", "wedge" (a ramp
/// rising towards +x), "quad" (facing -z, towards the camera).
/// </summary>
public static class Primitives
{
    static readonly Dictionary<string, Mesh> cache = new();
    static readonly object gate = new();

    public static Mesh Get(string name)
    {
        // Lookup and build share one lock, so two threads asking at once cannot build a shape
        // twice.
        lock (gate)
        {
            if (cache.TryGetValue(name, out var m)) return m;
            m = name switch
            {
                "cube" => Cube(),
                "cylinder" => Cylinder(18),
                "cylinder8" => Cylinder(8),
                "sphere" => Sphere(10, 7),
                "wedge" => Wedge(),
                "quad" => Quad(),
                _ => null,
            };
            // An unknown name gives null and leaves no cache entry.
            if (m != null) { m.name = name; cache[name] = m; }
            return m;
        }
    }

    /// <summary>Gives every triangle its own three vertices and its face normal.</summary>
    public static void FlatShade(Mesh mesh) => MeshOps.FlatShade(mesh);

    /// <summary>
    /// FlatShade replaces the arrays with three vertices per triangle: the cube goes in with 24
    /// vertices and 36 indices and comes out with 36 of each.
    /// </summary>
    static Mesh Build(List<Vector3> v, List<int> t) { var m = new Mesh { vertices = v.ToArray(), triangles = t.ToArray() }; FlatShade(m); return m; }

    /// <summary>
    /// Corners must follow the outline, because the quad is split along a-c. Their order also picks
    /// the normal's side through (b - a) x (c - a): the cube's front gives (0, 1, 0) x (1, 1, 0) =
    /// (0, 0, -1).
    /// </summary>
    static void AddQuad(List<Vector3> v, List<int> t, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        int i = v.Count; v.Add(a); v.Add(b); v.Add(c); v.Add(d);
        t.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
    }

    static Mesh Cube()
    {
        var v = new List<Vector3>(); var t = new List<int>();
        float h = 0.5f;
        AddQuad(v, t, new(-h, -h, -h), new(-h, h, -h), new(h, h, -h), new(h, -h, -h)); // front (-z)
        AddQuad(v, t, new(h, -h, h), new(h, h, h), new(-h, h, h), new(-h, -h, h));     // back
        AddQuad(v, t, new(-h, h, -h), new(-h, h, h), new(h, h, h), new(h, h, -h));     // top
        AddQuad(v, t, new(-h, -h, h), new(-h, -h, -h), new(h, -h, -h), new(h, -h, h)); // bottom
        AddQuad(v, t, new(h, -h, -h), new(h, h, -h), new(h, h, h), new(h, -h, h));     // right
        AddQuad(v, t, new(-h, -h, h), new(-h, h, h), new(-h, h, -h), new(-h, -h, -h)); // left
        return Build(v, t);
    }

    static Mesh Cylinder(int segments)
    {
        var v = new List<Vector3>(); var t = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            // One segment's a1 and the next one's a0 come from the same expression, so their
            // shared edge matches exactly.
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * 0.5f, MathF.Sin(a0) * 0.5f, 0);
            var p1 = new Vector3(MathF.Cos(a1) * 0.5f, MathF.Sin(a1) * 0.5f, 0);
            var f = new Vector3(0, 0, -0.5f); var b = new Vector3(0, 0, 0.5f);
            AddQuad(v, t, p0 + f, p0 + b, p1 + b, p1 + f);
            // The front cap runs p1 then p0 and the back cap p0 then p1, which turns their normals
            // to -z and +z.
            int c = v.Count; v.Add(f); v.Add(p1 + f); v.Add(p0 + f); t.AddRange(new[] { c, c + 1, c + 2 });
            c = v.Count; v.Add(b); v.Add(p0 + b); v.Add(p1 + b); t.AddRange(new[] { c, c + 1, c + 2 });
        }
        return Build(v, t);
    }

    static Mesh Sphere(int lon, int lat)
    {
        var v = new List<Vector3>(); var t = new List<int>();
        Vector3 P(int i, int j)
        {
            // j runs from the +y pole (0) to the -y pole (lat); i goes round the y axis.
            float th = MathF.PI * j / lat, ph = MathF.Tau * i / lon;
            return new Vector3(MathF.Sin(th) * MathF.Cos(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Sin(ph)) * 0.5f;
        }
        // At j = 0 both upper corners are the pole, so each quad's first triangle has no area and
        // gets the +y fallback normal; the second fills the cap.
        for (int j = 0; j < lat; j++)
            for (int i = 0; i < lon; i++)
                AddQuad(v, t, P(i, j), P(i + 1, j), P(i + 1, j + 1), P(i, j + 1));
        return Build(v, t);
    }

    static Mesh Wedge()
    {
        var v = new List<Vector3>(); var t = new List<int>();
        float h = 0.5f;
        AddQuad(v, t, new(-h, -h, -h), new(-h, -h, h), new(h, h, h), new(h, h, -h));   // slope
        AddQuad(v, t, new(h, -h, -h), new(h, h, -h), new(h, h, h), new(h, -h, h));     // right wall
        AddQuad(v, t, new(-h, -h, h), new(-h, -h, -h), new(h, -h, -h), new(h, -h, h)); // bottom
        // The triangular ends wind in opposite directions, so this one faces -z and the next +z.
        int c = v.Count; v.Add(new(-h, -h, -h)); v.Add(new(h, h, -h)); v.Add(new(h, -h, -h)); t.AddRange(new[] { c, c + 1, c + 2 });
        c = v.Count; v.Add(new(-h, -h, h)); v.Add(new(h, -h, h)); v.Add(new(h, h, h)); t.AddRange(new[] { c, c + 1, c + 2 });
        return Build(v, t);
    }

    static Mesh Quad()
    {
        var v = new List<Vector3>(); var t = new List<int>();
        AddQuad(v, t, new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0));
        return Build(v, t);
    }
}
