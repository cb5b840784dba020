using System.Numerics;
using Linewright.Runtime.Diagnostics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Linewright.Runtime.Rendering;

/// <summary>
/// A game <see cref="Mesh"/> flattened into the arrays raylib uploads: positions and normals as floats,
/// optional RGBA8 colours, 16-bit indices (or none when the mesh has more vertices than 16 bits can
/// index: then every triangle gets its own three vertices). Buffers are reused between packs. Managed only.
/// </summary>
internal sealed class PackedMesh
{
    public float[] positions = Array.Empty<float>();
    public float[] normals = Array.Empty<float>();
    public byte[] colors = Array.Empty<byte>();
    public ushort[] indices = Array.Empty<ushort>();
    public int vertexCount;
    public int triangleCount;
    public bool hasColors;
    public bool indexed;
    public int droppedTriangles;

    public int PositionFloats => vertexCount * 3;
    public int ColorBytes => vertexCount * 4;
    public int IndexCount => triangleCount * 3;

    public const int MaxIndexedVertices = ushort.MaxValue + 1;

    public void Pack(Mesh mesh)
    {
        var v = mesh.VertexSpan; var n = mesh.NormalSpan; var c = mesh.ColorSpan; var t = mesh.TriangleSpan;
        bool normalsOk = n.Length == v.Length;
        hasColors = c.Length == v.Length && v.Length > 0;
        indexed = v.Length <= MaxIndexedVertices;
        droppedTriangles = 0;

        // valid triangles only: an index out of range would read past the GPU buffer
        int tri = 0;
        EnsureTriangles(t.Length / 3);
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], d = t[i + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)d >= (uint)v.Length) { droppedTriangles++; continue; }
            validTriangles[tri * 3] = a; validTriangles[tri * 3 + 1] = b; validTriangles[tri * 3 + 2] = d;
            tri++;
        }
        triangleCount = tri;

        ReadOnlySpan<Vector3> norms = normalsOk ? n : SmoothNormals(v, validTriangles, tri);

        if (indexed)
        {
            vertexCount = v.Length;
            Ensure(ref positions, vertexCount * 3); Ensure(ref normals, vertexCount * 3);
            for (int i = 0; i < vertexCount; i++)
            {
                positions[i * 3] = v[i].X; positions[i * 3 + 1] = v[i].Y; positions[i * 3 + 2] = v[i].Z;
                var nn = norms[i];
                normals[i * 3] = nn.X; normals[i * 3 + 1] = nn.Y; normals[i * 3 + 2] = nn.Z;
            }
            if (hasColors) { Ensure(ref colors, vertexCount * 4); for (int i = 0; i < vertexCount; i++) PutColor(i, c[i]); }
            Ensure(ref indices, tri * 3);
            for (int i = 0; i < tri * 3; i++) indices[i] = (ushort)validTriangles[i];
        }
        else
        {
            vertexCount = tri * 3;
            Ensure(ref positions, vertexCount * 3); Ensure(ref normals, vertexCount * 3);
            if (hasColors) Ensure(ref colors, vertexCount * 4);
            for (int k = 0; k < vertexCount; k++)
            {
                int i = validTriangles[k];
                positions[k * 3] = v[i].X; positions[k * 3 + 1] = v[i].Y; positions[k * 3 + 2] = v[i].Z;
                var nn = norms[i];
                normals[k * 3] = nn.X; normals[k * 3 + 1] = nn.Y; normals[k * 3 + 2] = nn.Z;
                if (hasColors) PutColor(k, c[i]);
            }
        }
    }

    int[] validTriangles = Array.Empty<int>();
    void EnsureTriangles(int count) { if (validTriangles.Length < count * 3) validTriangles = new int[count * 3]; }

    void PutColor(int i, Color col)
    {
        colors[i * 4] = ToByte(col.r); colors[i * 4 + 1] = ToByte(col.g); colors[i * 4 + 2] = ToByte(col.b); colors[i * 4 + 3] = ToByte(col.a);
    }

    public static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    static void Ensure<T>(ref T[] a, int n) { if (a.Length < n) a = new T[Math.Max(n, a.Length * 3 / 2)]; }

    static Vector3[] SmoothNormals(ReadOnlySpan<Vector3> v, int[] t, int tri)
    {
        var n = new Vector3[v.Length];
        for (int k = 0; k < tri; k++)
        {
            int a = t[k * 3], b = t[k * 3 + 1], c = t[k * 3 + 2];
            var f = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }
}

/// <summary>The GPU copy of one game mesh, stored in <see cref="Mesh.gpuHandle"/>.</summary>
internal sealed class GpuMesh
{
    public RlMesh rl;
    public RaylibMeshCache owner;
    public Mesh source;
    public int version = -1;
    public int vertexCapacity, triangleCapacity;
    public bool indexed, hasColors, dynamic;
    public double lastUsed;
    public bool loaded;
}

/// <summary>
/// Uploads game meshes to the GPU on first use and again when <see cref="Mesh.version"/> changes, and
/// unloads those not drawn for <see cref="EvictAfterSeconds"/>. A mesh that changes after its first
/// upload becomes dynamic: it is re-uploaded with headroom (1.5x) and then updated in place with
/// UpdateMeshBuffer while it fits, so a growing beam re-allocates only now and then.
/// Needs an open window (every call here reaches the GPU).
/// </summary>
internal sealed class RaylibMeshCache : IDisposable
{
    readonly List<GpuMesh> all = new();
    readonly Dictionary<Mesh, GpuMesh> byMesh = new(ReferenceEqualityComparer.Instance);
    readonly PackedMesh packed = new();
    double lastSweep;

    public double EvictAfterSeconds = 3.0;
    /// <summary>Measurement switch: unload and upload on every change instead of updating in place.</summary>
    public bool AlwaysReupload;
    public int Uploads { get; private set; }
    public int Updates { get; private set; }
    public int Evictions { get; private set; }
    public int Count => all.Count;

    /// <summary>The GPU mesh for <paramref name="mesh"/>, uploading or updating it first; null for an empty mesh.</summary>
    public GpuMesh Get(Mesh mesh, double now)
    {
        var g = mesh.gpuHandle as GpuMesh;
        if (g == null || g.owner != this) byMesh.TryGetValue(mesh, out g); // the handle may belong to another display
        if (g != null && g.loaded && g.version == mesh.version) { g.lastUsed = now; return g; }

        packed.Pack(mesh);
        if (packed.droppedTriangles > 0)
            Log.Once("mesh-bad-index:" + mesh.name, LogLevel.Warning, $"mesh '{mesh.name}': {packed.droppedTriangles} triangles with indices out of range were not drawn");
        if (packed.vertexCount == 0 || packed.triangleCount == 0) { if (g != null) g.lastUsed = now; return null; }

        if (g == null)
        {
            g = new GpuMesh { owner = this, source = mesh };
            mesh.gpuHandle = g;
            all.Add(g);
            byMesh[mesh] = g;
            Upload(g, exact: true);
        }
        else if (!g.loaded) Upload(g, exact: !g.dynamic);
        else if (!AlwaysReupload && Fits(g)) Update(g);
        else { Unload(g); g.dynamic = true; Upload(g, exact: false); }

        g.version = mesh.version;
        g.lastUsed = now;
        return g;
    }

    bool Fits(GpuMesh g) =>
        g.indexed == packed.indexed && g.hasColors == packed.hasColors &&
        packed.vertexCount <= g.vertexCapacity && packed.triangleCount <= g.triangleCapacity;

    static int Headroom(int n) => Math.Max(64, (n * 3 / 2 + 63) / 64 * 64);

    void Upload(GpuMesh g, bool exact)
    {
        int vCap = exact ? packed.vertexCount : Headroom(packed.vertexCount);
        int tCap = exact ? packed.triangleCount : Headroom(packed.triangleCount);
        if (packed.indexed) vCap = Math.Min(vCap, PackedMesh.MaxIndexedVertices);
        if (!packed.indexed) tCap = vCap / 3; // non-indexed: one vertex triple per triangle
        var m = new RlMesh(vCap, tCap);
        m.AllocVertices();
        m.AllocNormals();
        if (packed.hasColors) m.AllocColors();
        if (packed.indexed) m.AllocIndices();
        packed.positions.AsSpan(0, packed.PositionFloats).CopyTo(m.VerticesAs<float>());
        packed.normals.AsSpan(0, packed.PositionFloats).CopyTo(m.NormalsAs<float>());
        if (packed.hasColors) packed.colors.AsSpan(0, packed.ColorBytes).CopyTo(m.ColorsAs<byte>());
        if (packed.indexed) packed.indices.AsSpan(0, packed.IndexCount).CopyTo(m.IndicesAs<ushort>());
        Raylib.UploadMesh(ref m, g.dynamic);
        m.VertexCount = packed.vertexCount;
        m.TriangleCount = packed.triangleCount;
        g.rl = m;
        g.vertexCapacity = vCap; g.triangleCapacity = tCap;
        g.indexed = packed.indexed; g.hasColors = packed.hasColors;
        g.loaded = true;
        Uploads++;
    }

    void Update(GpuMesh g)
    {
        var m = g.rl;
        Raylib.UpdateMeshBuffer<float>(m, 0, packed.positions.AsSpan(0, packed.PositionFloats), 0);
        Raylib.UpdateMeshBuffer<float>(m, 2, packed.normals.AsSpan(0, packed.PositionFloats), 0);
        if (packed.hasColors) Raylib.UpdateMeshBuffer<byte>(m, 3, packed.colors.AsSpan(0, packed.ColorBytes), 0);
        if (packed.indexed) Raylib.UpdateMeshBuffer<ushort>(m, 6, packed.indices.AsSpan(0, packed.IndexCount), 0);
        m.VertexCount = packed.vertexCount;
        m.TriangleCount = packed.triangleCount;
        g.rl = m;
        Updates++;
    }

    void Unload(GpuMesh g)
    {
        if (!g.loaded) return;
        // restore the allocated sizes so raylib frees exactly what it allocated
        var m = g.rl;
        m.VertexCount = g.vertexCapacity; m.TriangleCount = g.triangleCapacity;
        Raylib.UnloadMesh(m);
        g.rl = default;
        g.loaded = false;
    }

    /// <summary>Unloads meshes not drawn for a while; runs at most once a second.</summary>
    public void Sweep(double now)
    {
        if (now - lastSweep < 1.0) return;
        lastSweep = now;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var g = all[i];
            if (now - g.lastUsed <= EvictAfterSeconds) continue;
            Unload(g);
            if (g.source.gpuHandle == g) g.source.gpuHandle = null;
            all.RemoveAt(i);
            byMesh.Remove(g.source);
            Evictions++;
        }
    }

    public void Dispose()
    {
        foreach (var g in all)
        {
            Unload(g);
            if (g.source.gpuHandle == g) g.source.gpuHandle = null;
        }
        all.Clear();
        byMesh.Clear();
    }
}
