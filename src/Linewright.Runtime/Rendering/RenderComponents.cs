using System.Numerics;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Rendering;

/// <summary>Holds the mesh that the renderer on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh mesh;
    public Mesh sharedMesh { get => mesh; set => mesh = value; }
}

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

/// <summary>
/// A perspective camera looking along +z with y up. Screen positions are pixels with the origin at
/// the bottom-left corner. The sky is a vertical gradient from <see cref="skyBottom"/> to <see cref="skyTop"/>.
/// </summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 500f;
    public Color skyTop = Color.Hex("#5ec8f2");
    public Color skyBottom = Color.Hex("#d9f3ff");
    public bool isMain = true;

    public static Camera Main(GameWorld world) => world.MainCamera;

    protected internal override void Awake() { if (isMain && (world.MainCamera == null || world.MainCamera.isDestroyed)) world.MainCamera = this; }
    protected internal override void OnDestroy() { if (world.MainCamera == this) world.MainCamera = null; }

    float Aspect => world.Screen.height <= 0 ? 1f : (float)world.Screen.width / world.Screen.height;

    /// <summary>Projects a screen position (x, y in pixels, z = distance along the view axis) into the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float w = world.Screen.width, h = world.Screen.height;
        float nx = 2f * screen.X / w - 1f, ny = 2f * screen.Y / h - 1f;
        float t = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var local = new Vector3(nx * t * Aspect * screen.Z, ny * t * screen.Z, screen.Z);
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    /// <summary>The screen position of a world point; z is its distance along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var rel = Vector3.Transform(worldPoint - transform.position, Quaternion.Inverse(transform.rotation));
        float t = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        if (MathF.Abs(rel.Z) < 1e-6f) return new Vector3(0, 0, 0);
        float nx = rel.X / (rel.Z * t * Aspect), ny = rel.Y / (rel.Z * t);
        return new Vector3((nx + 1f) * 0.5f * world.Screen.width, (ny + 1f) * 0.5f * world.Screen.height, rel.Z);
    }
}

/// <summary>The scene's sun: direction the light travels, colour and the ambient share.</summary>
public sealed class DirectionalLight : Component
{
    public Vector3 direction = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    public Color color = new(1f, 0.97f, 0.9f);
    public float ambient = 0.45f;
}
