using System.Numerics;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Rendering;

/// <summary>
/// The meshes of one scene object tree, posed relative to its root, ready to be drawn on their own
/// (a car in a UI box, a skin icon). The root is taken whether or not it is active, so a dormant template
/// or a switched-off clone can be shown; inactive children (a car's fire) are left out, and so are particles.
/// Poses are composed here from the local values, never through the transforms' caches, because
/// templates are shared by every game of the process. Managed only.
/// </summary>
public sealed class ModelSnapshot
{
    public readonly record struct Part(Mesh mesh, Matrix4x4 pose, Vector4 color, Vector4 topColor, int mode, bool transparent);

    readonly List<Part> parts = new();
    public IReadOnlyList<Part> Parts => parts;
    /// <summary>The box around every part, in the root's space.</summary>
    public Vector3 boundsMin { get; private set; }
    public Vector3 boundsMax { get; private set; }
    public Vector3 center => (boundsMin + boundsMax) * 0.5f;
    /// <summary>Half the box's diagonal: a sphere of this radius about <see cref="center"/> holds the model at any turn.</summary>
    public float radius => MathF.Max(1e-3f, (boundsMax - boundsMin).Length() * 0.5f);
    public string name { get; }

    ModelSnapshot(string name) { this.name = name; }

    public static ModelSnapshot Of(SceneObject root)
    {
        var s = new ModelSnapshot(root?.name ?? "empty");
        if (root == null || root.isDestroyed) return s;
        bool any = false;
        Vector3 min = default, max = default;
        s.Walk(root, Matrix4x4.Identity, true, ref any, ref min, ref max);
        s.parts.Sort((a, b) => a.transparent == b.transparent ? 0 : a.transparent ? 1 : -1);
        s.boundsMin = min; s.boundsMax = max;
        return s;
    }

    void Walk(SceneObject o, Matrix4x4 parentPose, bool isRoot, ref bool any, ref Vector3 min, ref Vector3 max)
    {
        // the root's own pose is left out: the model is shown about its own origin
        var t = o.transform;
        var pose = isRoot ? parentPose
            : Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition) * parentPose;
        MeshFilter filter = null; MeshRenderer renderer = null;
        foreach (var c in o.Components)
        {
            if (c.isDestroyed || !c.enabled) continue;
            if (c is MeshFilter f && filter == null) filter = f;
            else if (c is MeshRenderer r && renderer == null) renderer = r;
        }
        var mesh = filter?.mesh;
        if (renderer != null && mesh != null && mesh.vertexCount > 0 && mesh.triangleCount > 0)
        {
            var mat = renderer.sharedMaterial;
            var c = mat?.color ?? Color.White; var top = mat?.topColor ?? Color.White;
            parts.Add(new Part(mesh, pose, new Vector4(c.r, c.g, c.b, c.a), new Vector4(top.r, top.g, top.b, top.a), (int)(mat?.shading ?? Shading.Lit), c.a < 0.999f));
            var (lo, hi) = mesh.Bounds();
            for (int i = 0; i < 8; i++)
            {
                var corner = Vector3.Transform(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), pose);
                if (!any) { min = max = corner; any = true; }
                else { min = Vector3.Min(min, corner); max = Vector3.Max(max, corner); }
            }
        }
        foreach (var child in t.Children)
            if (child.sceneObject.activeSelfFlag && !child.sceneObject.isDestroyed) Walk(child.sceneObject, pose, false, ref any, ref min, ref max);
    }
}

/// <summary>
/// How a model is shown: turned by <see cref="yaw"/> about its vertical axis, seen from <see cref="pitch"/>
/// degrees above, from <see cref="distance"/> times the distance at which its bounding sphere just fits,
/// lit by its own light. The background stays transparent.
/// </summary>
public readonly record struct ModelCamera(float yaw, float pitch = 18f, float distance = 1.1f, float fieldOfView = 30f)
{
    /// <summary>The way the light travels, in the model's view space (x right, y up, z away from the viewer).</summary>
    public Vector3 lightDirection { get; init; } = Vector3.Normalize(new Vector3(-0.5f, -1f, 0.7f));
    public Color lightColor { get; init; } = new(1f, 0.97f, 0.9f);
    public float ambient { get; init; } = 0.5f;
}

/// <summary>A model rendered once into a picture of <see cref="width"/> × <see cref="height"/> pixels (skin icons).</summary>
public sealed class ModelPicture
{
    public ModelPicture(ModelSnapshot model, ModelCamera camera, int width, int height)
    {
        this.model = model; this.camera = camera; this.width = Math.Max(1, width); this.height = Math.Max(1, height);
    }
    public ModelSnapshot model { get; }
    public ModelCamera camera { get; }
    public int width { get; }
    public int height { get; }
    /// <summary>How many times a display rendered it (each display renders it once).</summary>
    public int timesRendered { get; internal set; }
}
