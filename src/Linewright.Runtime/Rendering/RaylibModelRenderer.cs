using System.Numerics;
using Linewright.Runtime.Scene;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Linewright.Runtime.Rendering;

/// <summary>
/// Renders a <see cref="ModelSnapshot"/> on its own into an off-screen picture (raylib render texture)
/// with the lit shader and the display's mesh cache: a picture per model view, re-created when the view's
/// pixel size changes and released when the view has not drawn for a while, and a picture per
/// <see cref="ModelPicture"/>, rendered once. Render textures are stored upside down: they are drawn with a
/// negative source height. Needs an open window.
/// </summary>
internal sealed class RaylibModelRenderer : IDisposable
{
    /// <summary>Pictures are rendered at this many pixels per shown pixel and filtered down (smooth edges).</summary>
    public const int PictureSupersample = 2;
    public const double ReleaseViewsAfterSeconds = 3.0;

    readonly RaylibMeshCache meshes;
    readonly RaylibLitShader lit;
    sealed class Target
    {
        public RenderTexture2D rt;
        public int width, height;
        public double lastUsed;
        public bool pending;
        public ModelSnapshot model;
        public ModelCamera camera;
    }
    readonly Dictionary<object, Target> views = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ModelPicture, OverlayTexture> pictures = new(ReferenceEqualityComparer.Instance);
    double lastSweep;

    public RaylibModelRenderer(RaylibMeshCache meshes, RaylibLitShader lit) { this.meshes = meshes; this.lit = lit; }

    public int ViewTargets => views.Count;
    public int Pictures => pictures.Count;

    /// <summary>
    /// The picture of <paramref name="owner"/>'s view at <paramref name="width"/> × <paramref name="height"/> pixels.
    /// A view already rendered at that size gets the picture made before this frame began, and its request is
    /// kept for the next frame's <see cref="RenderPending"/>: switching to an off-screen target in the middle of a
    /// frame makes the driver finish everything drawn so far first, which costs more than the render itself.
    /// A new or resized view is rendered at once (<paramref name="offScreen"/> lifts the clip around it).
    /// </summary>
    public Texture2D View(object owner, ModelSnapshot model, in ModelCamera camera, int width, int height, Func<Action, bool> offScreen)
    {
        double now = Raylib.GetTime();
        if (views.TryGetValue(owner, out var t) && t.width == width && t.height == height)
        {
            t.lastUsed = now;
            t.model = model; t.camera = camera; t.pending = true;
            return t.rt.Texture;
        }
        return RenderNewView(owner, t, model, camera, width, height, now, offScreen);
    }

    // apart from View: the lambda's captured locals would be a new object on every call, not only on these
    Texture2D RenderNewView(object owner, Target old, ModelSnapshot model, ModelCamera cam, int width, int height, double now, Func<Action, bool> offScreen)
    {
        if (old != null) Raylib.UnloadRenderTexture(old.rt);
        var t = new Target { rt = Raylib.LoadRenderTexture(width, height), width = width, height = height, lastUsed = now };
        views[owner] = t;
        offScreen(() => Render(t.rt, width, height, model, cam, now));
        return t.rt.Texture;
    }

    /// <summary>Renders the views asked for in the last frame; the display calls it before a frame's drawing starts.</summary>
    public void RenderPending()
    {
        double now = Raylib.GetTime();
        foreach (var t in views.Values)
        {
            if (!t.pending) continue;
            t.pending = false;
            Render(t.rt, t.width, t.height, t.model, t.camera, now);
        }
    }

    public bool HasPicture(ModelPicture p) => pictures.ContainsKey(p);

    /// <summary>The picture's texture, rendering it the first time.</summary>
    public OverlayTexture Picture(ModelPicture p)
    {
        if (pictures.TryGetValue(p, out var tex)) return tex;
        int w = p.width * PictureSupersample, h = p.height * PictureSupersample;
        var rt = Raylib.LoadRenderTexture(w, h);
        Render(rt, w, h, p.model, p.camera, Raylib.GetTime());
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        p.timesRendered++;
        tex = new OverlayTexture("model:" + p.model.name, p.width, p.height) { handle = rt };
        pictures[p] = tex;
        return tex;
    }

    void Render(RenderTexture2D rt, int width, int height, ModelSnapshot model, in ModelCamera cam, double now)
    {
        float aspect = width / (float)Math.Max(1, height);
        float vfov = Math.Clamp(cam.fieldOfView, 5f, 120f) * MathUtil.Deg2Rad;
        float hfov = 2f * MathF.Atan(MathF.Tan(vfov * 0.5f) * aspect);
        float r = model.radius;
        float d = r / MathF.Sin(MathF.Min(vfov, hfov) * 0.5f) * MathF.Max(0.2f, cam.distance);
        float pitch = cam.pitch * MathUtil.Deg2Rad;
        // game space: the viewer is on the -z side, as the world's camera is
        var eye = new Vector3(0, MathF.Sin(pitch) * d, -MathF.Cos(pitch) * d);
        var rlCam = new Camera3D
        {
            Position = RaylibSpace.ToRender(eye), Target = Vector3.Zero, Up = Vector3.UnitY,
            FovY = vfov * MathUtil.Rad2Deg, Projection = CameraProjection.Perspective,
        };
        var turn = Matrix4x4.CreateTranslation(-model.center) * Matrix4x4.CreateRotationY(cam.yaw * MathUtil.Deg2Rad);

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.SetClipPlanes(MathF.Max(0.01f, d - r * 1.5f), d + r * 1.5f);
        Raylib.BeginMode3D(rlCam);
        Rlgl.DisableBackfaceCulling(); // the z mirror flips every triangle's winding
        var light = cam.lightDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(cam.lightDirection) : -Vector3.UnitY;
        lit.SetFrame(RaylibSpace.ToRender(light), cam.lightColor, cam.ambient, rlCam.Position);
        bool depthWrites = true;
        var parts = model.Parts;
        for (int i = 0; i < parts.Count; i++) // by index: a foreach over the interface boxes its enumerator
        {
            var part = parts[i];
            var gpu = meshes.Get(part.mesh, now);
            if (gpu == null) continue;
            if (part.transparent == depthWrites)
            {
                Rlgl.DrawRenderBatchActive();
                if (part.transparent) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask();
                depthWrites = !part.transparent;
            }
            var item = new RenderItem { color = part.color, topColor = part.topColor, mode = part.mode, transparent = part.transparent };
            lit.SetItem(item, gpu.hasColors);
            Raylib.DrawMesh(gpu.rl, lit.material, RaylibSpace.ModelMatrix(part.pose * turn));
        }
        if (!depthWrites) Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }

    /// <summary>Releases the pictures of views that stopped drawing; runs at most once a second.</summary>
    public void Sweep(double now)
    {
        if (now - lastSweep < 1.0) return;
        lastSweep = now;
        List<object> gone = null;
        foreach (var (owner, t) in views)
            if (now - t.lastUsed > ReleaseViewsAfterSeconds) (gone ??= new()).Add(owner);
        if (gone == null) return;
        foreach (var owner in gone) { Raylib.UnloadRenderTexture(views[owner].rt); views.Remove(owner); }
    }

    public void Dispose()
    {
        foreach (var t in views.Values) Raylib.UnloadRenderTexture(t.rt);
        foreach (var p in pictures.Values) if (p.handle is RenderTexture2D rt) Raylib.UnloadRenderTexture(rt);
        views.Clear(); pictures.Clear();
    }
}
