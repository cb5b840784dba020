using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Rendering;

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with its materials (the first one is used).</summary>
public sealed class MeshRenderer : Component
{
    public List<Material> materials = new();
    /// <summary>Drawn after opaque geometry of lower order; also breaks ties between overlapping flat shapes.</summary>
    public int sortingOrder;

    public Material sharedMaterial
    {
        get => materials.Count > 0 ? materials[0] : null;
        set { if (materials.Count == 0) materials.Add(value); else materials[0] = value; }
    }
    public Material material { get => sharedMaterial; set => sharedMaterial = value; }
}
