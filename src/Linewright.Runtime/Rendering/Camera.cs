using System.Numerics;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Rendering;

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
