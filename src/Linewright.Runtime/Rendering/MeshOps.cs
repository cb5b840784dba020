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
