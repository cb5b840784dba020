using System.Numerics;

namespace Linewright.Runtime.Rendering;

/// <summary>
/// Triangle mesh data: vertices, normals, optional vertex colours, and indices three per triangle.
/// The renderer uploads it when <see cref="version"/> changes; meshes are shared by clones.
/// </summary>
public sealed class Mesh
{
    public string name = "Mesh";
    Vector3[] vertexArray = Array.Empty<Vector3>();
    Vector3[] normalArray = Array.Empty<Vector3>();
    Color[] colorArray = Array.Empty<Color>();
    int[] triangleArray = Array.Empty<int>();

    /// <summary>Bumped by every change, so the renderer knows to upload again.</summary>
    public int version { get; private set; }
    /// <summary>Renderer-private handle (GPU buffers); never touched by game code.</summary>
    public object gpuHandle;

    public Vector3[] vertices { get => vertexArray; set { vertexArray = value ?? Array.Empty<Vector3>(); version++; } }
    public Vector3[] normals { get => normalArray; set { normalArray = value ?? Array.Empty<Vector3>(); version++; } }
    public Color[] colors { get => colorArray; set { colorArray = value ?? Array.Empty<Color>(); version++; } }
    public int[] triangles { get => triangleArray; set { triangleArray = value ?? Array.Empty<int>(); version++; } }
    public int vertexCount => vertexArray.Length;
    public int triangleCount => triangleArray.Length / 3;

    public void Clear()
    {
        vertexArray = Array.Empty<Vector3>(); normalArray = Array.Empty<Vector3>();
        colorArray = Array.Empty<Color>(); triangleArray = Array.Empty<int>(); version++;
    }

    public void SetVertices(List<Vector3> v) => vertices = v.ToArray();
    public void SetTriangles(List<int> t, int subMesh = 0) => triangles = t.ToArray();

    /// <summary>Area-weighted smooth normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertexArray.Length];
        for (int i = 0; i + 2 < triangleArray.Length; i += 3)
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
        if (vertexArray.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = vertexArray[0]; var max = vertexArray[0];
        foreach (var v in vertexArray) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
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
