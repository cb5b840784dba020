using System.Numerics;

namespace Linewright.Runtime.Rendering;

/// <summary>
/// Triangle mesh data: vertices, normals, optional vertex colours, and indices three per triangle.
/// The renderer uploads it when <see cref="version"/> changes; meshes are shared by clones.
/// </summary>
public sealed class Mesh
{
    public string name = "Mesh";
    // the arrays may be longer than what is in use: a growing mesh appends into spare room
    Vector3[] vertexArray = Array.Empty<Vector3>();
    Vector3[] normalArray = Array.Empty<Vector3>();
    Color[] colorArray = Array.Empty<Color>();
    int[] triangleArray = Array.Empty<int>();
    int vertexUsed, normalUsed, colorUsed, indexUsed;

    /// <summary>Bumped by every change, so the renderer knows to upload again.</summary>
    public int version { get; private set; }
    /// <summary>Renderer-private handle (GPU buffers); never touched by game code.</summary>
    public object gpuHandle;

    public Vector3[] vertices { get => Exact(ref vertexArray, vertexUsed); set { vertexArray = value ?? Array.Empty<Vector3>(); vertexUsed = vertexArray.Length; version++; } }
    public Vector3[] normals { get => Exact(ref normalArray, normalUsed); set { normalArray = value ?? Array.Empty<Vector3>(); normalUsed = normalArray.Length; version++; } }
    public Color[] colors { get => Exact(ref colorArray, colorUsed); set { colorArray = value ?? Array.Empty<Color>(); colorUsed = colorArray.Length; version++; } }
    public int[] triangles { get => Exact(ref triangleArray, indexUsed); set { triangleArray = value ?? Array.Empty<int>(); indexUsed = triangleArray.Length; version++; } }
    public int vertexCount => vertexUsed;
    public int triangleCount => indexUsed / 3;

    /// <summary>The data in use, without copying (what the renderer reads).</summary>
    public ReadOnlySpan<Vector3> VertexSpan => vertexArray.AsSpan(0, vertexUsed);
    public ReadOnlySpan<Vector3> NormalSpan => normalArray.AsSpan(0, normalUsed);
    public ReadOnlySpan<Color> ColorSpan => colorArray.AsSpan(0, colorUsed);
    public ReadOnlySpan<int> TriangleSpan => triangleArray.AsSpan(0, indexUsed);

    /// <summary>An exact-length array for the callers that take the whole array; the spare room is given up.</summary>
    static T[] Exact<T>(ref T[] array, int used)
    {
        if (array.Length != used) array = array.AsSpan(0, used).ToArray();
        return array;
    }

    public void Clear()
    {
        vertexArray = Array.Empty<Vector3>(); normalArray = Array.Empty<Vector3>();
        colorArray = Array.Empty<Color>(); triangleArray = Array.Empty<int>();
        vertexUsed = normalUsed = colorUsed = indexUsed = 0;
        version++;
    }

    public void SetVertices(List<Vector3> v) => vertices = v.ToArray();
    public void SetTriangles(List<int> t, int subMesh = 0) => triangles = t.ToArray();

    /// <summary>
    /// Keeps the first <paramref name="keep"/> vertices (with their normals) and appends the given ones after
    /// them; the room grows geometrically, so a growing mesh costs the same per step at any size.
    /// </summary>
    public void SpliceVertices(int keep, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> vertexNormals)
    {
        if (vertexNormals.Length != positions.Length) throw new ArgumentException("one normal per vertex");
        if ((uint)keep > (uint)vertexUsed || keep > normalUsed) throw new ArgumentOutOfRangeException(nameof(keep));
        vertexUsed = normalUsed = keep;
        if (colorUsed > keep) colorUsed = keep;
        Append(ref vertexArray, ref vertexUsed, positions);
        Append(ref normalArray, ref normalUsed, vertexNormals);
        version++;
    }

    /// <summary>Keeps the first <paramref name="keep"/> indices and appends <paramref name="indices"/> after them.</summary>
    public void SpliceTriangles(int keep, ReadOnlySpan<int> indices)
    {
        if ((uint)keep > (uint)indexUsed) throw new ArgumentOutOfRangeException(nameof(keep));
        indexUsed = keep;
        Append(ref triangleArray, ref indexUsed, indices);
        version++;
    }

    /// <summary>Grows the room to at least the given counts, keeping what is in use.</summary>
    public void Reserve(int vertexCount, int indexCount)
    {
        Room(ref vertexArray, vertexUsed, vertexCount);
        Room(ref normalArray, normalUsed, vertexCount);
        Room(ref triangleArray, indexUsed, indexCount);
    }

    /// <summary>
    /// Makes the mesh hold the given numbers of vertices (with normals) and indices, written by the caller through
    /// the spans answered. The arrays keep their room and grow only when short, so a mesh remade at a size it had
    /// before allocates nothing. What it held is not kept, colours are dropped.
    /// </summary>
    public void Resize(int vertexCount, int indexCount, out Span<Vector3> positions, out Span<Vector3> vertexNormals, out Span<int> indices)
    {
        Room(ref vertexArray, 0, vertexCount);
        Room(ref normalArray, 0, vertexCount);
        Room(ref triangleArray, 0, indexCount);
        vertexUsed = normalUsed = vertexCount;
        colorUsed = 0;
        indexUsed = indexCount;
        positions = vertexArray.AsSpan(0, vertexCount);
        vertexNormals = normalArray.AsSpan(0, vertexCount);
        indices = triangleArray.AsSpan(0, indexCount);
        version++;
    }

    static void Append<T>(ref T[] array, ref int used, ReadOnlySpan<T> items)
    {
        int need = used + items.Length;
        Room(ref array, used, need);
        items.CopyTo(array.AsSpan(used));
        used = need;
    }

    /// <summary>Grows the array geometrically to hold <paramref name="need"/> items, keeping the first <paramref name="keep"/>.</summary>
    static void Room<T>(ref T[] array, int keep, int need)
    {
        if (need <= array.Length) return;
        var grown = new T[Math.Max(need, Math.Max(16, array.Length * 2))];
        array.AsSpan(0, keep).CopyTo(grown);
        array = grown;
    }

    /// <summary>Area-weighted smooth normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertexUsed];
        for (int i = 0; i + 2 < indexUsed; i += 3)
        {
            int a = triangleArray[i], b = triangleArray[i + 1], c = triangleArray[i + 2];
            var f = Vector3.Cross(vertexArray[b] - vertexArray[a], vertexArray[c] - vertexArray[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    /// <summary>A rendering aid only; kept for the call sites that ask for it.</summary>
    public void Optimize() { }

    public (Vector3 min, Vector3 max) Bounds()
    {
        if (vertexUsed == 0) return (Vector3.Zero, Vector3.Zero);
        var min = vertexArray[0]; var max = vertexArray[0];
        foreach (var v in VertexSpan) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min, max);
    }
}

/// <summary>How a material is lit.</summary>
public enum Shading
{
    /// <summary>Directional light plus ambient, flat colour.</summary>
    Lit,
    /// <summary>Lit, with faces that point up tinted by <see cref="Material.topColor"/> (grass on earth).</summary>
    Terrain,
    /// <summary>Lit with a strong specular highlight (the drawn beam).</summary>
    Glossy,
    /// <summary>No lighting at all.</summary>
    Unlit,
}

/// <summary>Colour, lighting model and named properties of a surface. Shared between renderers.</summary>
public sealed class Material
{
    public string name = "Material";
    public Color color = Color.White;
    public Color topColor = new(0.35f, 0.75f, 0.3f);
    public Shading shading = Shading.Lit;
    Dictionary<string, Vector4> vectors = new();

    public Material() { }
    public Material(string name, Color color, Shading shading = Shading.Lit) { this.name = name; this.color = color; this.shading = shading; }

    public void SetVector(string property, Vector4 value) => vectors[property] = value;
    public Vector4 GetVector(string property) => vectors.TryGetValue(property, out var v) ? v : Vector4.Zero;
    public bool HasProperty(string property) => vectors.ContainsKey(property);
    public Material Copy() { var m = (Material)MemberwiseClone(); m.vectors = new Dictionary<string, Vector4>(vectors); return m; }
}
