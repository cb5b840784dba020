/*
 * Reduces a frame to two 64-bit numbers, one for the gathered scene and one for the overlays, so
 * frames can be compared without being kept. Of hashes the scene's fields, restarts the running
 * hash, then runs the overlay callbacks against this object, whose draw methods feed their
 * arguments into the hash and paint nothing. Size, loading, measuring and model pictures go to the
 * real drawer, so callbacks lay out as they would when drawing. The hash and the clip stack are
 * shared state, so one Of must finish before another starts.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Linewright.Runtime.Rendering;

/// <summary>
/// 64-bit digests of what one frame would draw: the gathered scene (meshes by identity and version, their
/// poses and colours, the line ribbons, camera, sky and light) and, apart, every overlay call, taken by running
/// the overlays against a drawer that only records. Two frames with the same digests look the same, so the
/// window needs no new picture (a software renderer spends tens of milliseconds on one).
/// </summary>
internal sealed class FrameSignature : IOverlayDrawer
{
    readonly IOverlayDrawer real;
    readonly Stack<OverlayRect> clips = new();
    ulong h;

    public FrameSignature(IOverlayDrawer real) { this.real = real; }

    /// <summary>The scene's digest (with the window's size) and the overlays' digest.</summary>
    public (ulong scene, ulong overlays) Of(RenderFrame frame, OverlayList overlays, int width, int height)
    {
        h = 14695981039346656037UL;
        Add(width); Add(height);
        // The flag is hashed even without a camera, while the camera's fields are then left out,
        // so leftover values in them cannot alter the digest.
        Add(frame.hasCamera ? 1 : 0);
        if (frame.hasCamera)
        {
            Add(frame.camera.Position); Add(frame.camera.Target); Add(frame.camera.Up); Add(frame.camera.FovY);
            Add(frame.near); Add(frame.far);
        }
        Add(frame.skyTop); Add(frame.skyBottom); Add(frame.lightDirection); Add(frame.lightColor); Add(frame.ambient);
        foreach (var item in frame.items)
        {
            // Identity tells which mesh it is and version tells its content, so a changed mesh
            // shows without its vertices being read.
            Add(RuntimeHelpers.GetHashCode(item.mesh)); Add(item.mesh.version);
            Add(item.model.M11); Add(item.model.M12); Add(item.model.M13); Add(item.model.M14);
            Add(item.model.M21); Add(item.model.M22); Add(item.model.M23); Add(item.model.M24);
            Add(item.model.M31); Add(item.model.M32); Add(item.model.M33); Add(item.model.M34);
            Add(item.model.M41); Add(item.model.M42); Add(item.model.M43); Add(item.model.M44);
            Add(item.color); Add(item.topColor); Add(item.mode); Add(item.transparent ? 1 : 0);
        }
        Add(frame.lineVertices.Count);
        foreach (var v in frame.lineVertices) Add(v);
        foreach (var c in frame.lineColors) Add(c);
        ulong scene = h;
        h = 14695981039346656037UL;
        // A callback that throws between PushClip and PopClip leaves its clip behind, since the
        // list's Run catches the exception; this keeps it out of the next digest.
        clips.Clear();
        overlays.Run(this);
        return (scene, h);
    }

    /// <summary>
    /// Xor then multiply makes the result depend on the order of the values too, so the same items
    /// in another order give another digest.
    /// </summary>
    void Add(int v) => h = (h ^ (uint)v) * 1099511628211UL;
    /// <summary>
    /// Hashes the bit pattern, so 0 and -0 count as different.
    /// </summary>
    void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
    void Add(Vector2 v) { Add(v.X); Add(v.Y); }
    void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    void Add(Vector4 v) { Add(v.X); Add(v.Y); Add(v.Z); Add(v.W); }
    void Add(Color c) { Add(c.r); Add(c.g); Add(c.b); Add(c.a); }
    void Add(OverlayRect r) { Add(r.x); Add(r.y); Add(r.width); Add(r.height); }
    /// <summary>
    /// The length comes first to keep neighbouring strings apart ("ab", "c" against "a", "bc");
    /// null feeds -1, which no length can equal.
    /// </summary>
    void Add(string s) { if (s == null) { Add(-1); return; } Add(s.Length); foreach (char ch in s) Add(ch); }
    void Add(object o) => Add(o == null ? 0 : RuntimeHelpers.GetHashCode(o));

    public int Width => real.Width;
    public int Height => real.Height;
    public OverlayFont LoadFont(string path, int baseSize = 64) => real.LoadFont(path, baseSize);
    public OverlayTexture LoadTexture(string path) => real.LoadTexture(path);
    public Vector2 MeasureText(string text, float size, OverlayFont font = null, float spacing = 0f) => real.MeasureText(text, size, font, spacing);
    public OverlayTexture RenderModel(ModelPicture picture) => real.RenderModel(picture);

    /// <summary>
    /// Each kind of drawing call starts with its own number, so a plain and a rounded rectangle do
    /// not blend into one another.
    /// </summary>
    public void DrawRectangle(OverlayRect rect, Color color) { Add(1); Add(rect); Add(color); }
    public void DrawRectangleRounded(OverlayRect rect, float radius, Color color) { Add(2); Add(rect); Add(radius); Add(color); }

    public void DrawText(string text, Vector2 position, float size, Color color, OverlayFont font = null, float spacing = 0f)
    {
        Add(3); Add(text); Add(position); Add(size); Add(color); Add((object)font); Add(spacing);
    }

    public void DrawTexture(OverlayTexture texture, OverlayRect dest, Color tint, OverlayRect? source = null)
    {
        Add(4); Add((object)texture); Add(dest); Add(tint);
        if (source is OverlayRect s) Add(s); else Add(-2);
    }

    public void DrawModel(object owner, ModelSnapshot model, in ModelCamera camera, OverlayRect dest, Color tint)
    {
        Add(5); Add(owner); Add((object)model); Add(camera.yaw); Add(camera.pitch); Add(camera.distance); Add(camera.fieldOfView);
        Add(dest); Add(tint);
    }

    public void PushClip(OverlayRect rect)
    {
        // Stores the intersection, not the rectangle as given, so the top of the stack is the
        // whole limit in force and popping restores the outer one.
        if (clips.Count > 0) rect = OverlayRect.Intersect(clips.Peek(), rect);
        clips.Push(rect);
        Add(6); Add(rect);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        Add(7);
    }

    public OverlayRect? Clip => clips.Count > 0 ? clips.Peek() : null;
}
