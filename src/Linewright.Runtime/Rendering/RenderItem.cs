using System.Numerics;

namespace Linewright.Runtime.Rendering;

/// <summary>One mesh draw of a frame, already in raylib terms.</summary>
internal struct RenderItem
{
    public Mesh mesh;
    public Matrix4x4 model;         // raylib convention (transposed, mirrored)
    public Vector4 color;
    public Vector4 topColor;
    public int mode;                // Shading as int
    public int order;               // MeshRenderer.sortingOrder
    public int seq;                 // walk order, for a stable sort
    public float depth;             // distance from the camera along its view axis
    public bool transparent;
}
