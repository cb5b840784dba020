using System.Numerics;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Rendering;

/// <summary>A polyline drawn as a flat ribbon facing the camera (the hint drawing).</summary>
public sealed class LineRenderer : Component
{
    public List<Vector3> points = new();
    public float width = 0.15f;
    public Color color = Color.White;
    /// <summary>Length of dashes and gaps in world units; 0 draws a solid line.</summary>
    public float dash;
    public bool useWorldSpace = true;
}
