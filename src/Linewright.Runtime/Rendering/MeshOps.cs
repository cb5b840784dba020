using System.Numerics;

namespace Linewright.Runtime.Rendering;

/// <summary>Whole-mesh operations shared by the generators.</summary>
public static class MeshOps
{
    /// <summary>
    /// Every triangle (i, j, k) in order gets copies of its three vertices and the face normal
    /// normalize((vj - vi) x (vk - vi)); a degenerate triangle gets +y.
    /// </summary>
    public static Mesh FlatShade(Mesh mesh)
    {
        var v = mesh.vertices; var t = mesh.triangles;
        var nv = new Vector3[t.Length]; var nn = new Vector3[t.Length]; var nt = new int[t.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            nv[i] = a; nv[i + 1] = b; nv[i + 2] = c;
            nn[i] = nn[i + 1] = nn[i + 2] = n;
            nt[i] = i; nt[i + 1] = i + 1; nt[i + 2] = i + 2;
        }
        mesh.vertices = nv; mesh.triangles = nt; mesh.normals = nn;
        return mesh;
    }

    /// <summary>
    /// What <see cref="FlatShade"/> makes of the mesh of <see cref="DoubleSided"/>(<paramref name="triangles"/>) over
    /// <paramref name="vertices"/>, value for value, written into <paramref name="into"/>'s own room.
    /// </summary>
    public static void FlatShadeDoubleSided(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, Mesh into)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("whole triangles only", nameof(triangles));
        int n = triangles.Length;
        into.Resize(2 * n, 2 * n, out var nv, out var nn, out var nt);
        for (int i = 0; i < n; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            FlatTriangle(vertices[a], vertices[b], vertices[c], i, nv, nn, nt);
            FlatTriangle(vertices[c], vertices[b], vertices[a], n + i, nv, nn, nt);
        }
    }

    static void FlatTriangle(Vector3 a, Vector3 b, Vector3 c, int at, Span<Vector3> nv, Span<Vector3> nn, Span<int> nt)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        nv[at] = a; nv[at + 1] = b; nv[at + 2] = c;
        nn[at] = nn[at + 1] = nn[at + 2] = n;
        nt[at] = at; nt[at + 1] = at + 1; nt[at + 2] = at + 2;
    }

    /// <summary>The index list followed by each of its triangles reversed (seen from both sides; vertices shared).</summary>
    public static int[] DoubleSided(IReadOnlyList<int> triangles)
    {
        int n = triangles.Count;
        var result = new int[n * 2];
        for (int i = 0; i < n; i++) result[i] = triangles[i];
        for (int i = 0; i + 2 < n; i += 3)
        {
            result[n + i] = triangles[i + 2];
            result[n + i + 1] = triangles[i + 1];
            result[n + i + 2] = triangles[i];
        }
        return result;
    }
}
