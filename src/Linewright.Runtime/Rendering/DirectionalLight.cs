using System.Numerics;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Rendering;

/// <summary>The scene's sun: direction the light travels, colour and the ambient share.</summary>
public sealed class DirectionalLight : Component
{
    public Vector3 direction = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    public Color color = new(1f, 0.97f, 0.9f);
    public float ambient = 0.45f;
}
