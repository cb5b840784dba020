using System.Diagnostics;
using System.Numerics;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;
using Raylib_cs;

namespace Linewright.Runtime.Rendering;

/// <summary>
/// The windowed display: draws the world into the <see cref="RaylibWindow"/> once per frame.
///
/// A frame: the sky gradient of the main camera; every live <see cref="MeshRenderer"/> with a
/// <see cref="MeshFilter"/> mesh through our directional-light shader (opaque first, by sorting order,
/// then transparent far to near without depth writes); the <see cref="LineRenderer"/> ribbons; then the
/// overlay callbacks in 2D. Game z is mirrored to raylib's -z in <see cref="RaylibSpace"/> and nowhere else.
/// </summary>
public sealed class RaylibDisplay : IDisplay, IDisposable
{
    readonly RaylibWindow window;
    readonly RenderFrame frame = new();
    readonly RaylibMeshCache meshes = new();
    readonly OverlayList overlays = new();
    readonly RaylibOverlayDrawer drawer = new();
    readonly List<string> pendingShots = new();
    RaylibLitShader lit;
    bool inPresent, disposed;

    public RaylibDisplay(RaylibWindow window)
    {
        this.window = window ?? throw new ArgumentNullException(nameof(window));
        if (!RaylibWindow.IsOpen || RaylibWindow.Current != window) throw new InvalidOperationException("the window is not open");
        lit = new RaylibLitShader();
        drawer.models = new RaylibModelRenderer(meshes, lit);
        window.OnBeforeClose(Dispose);
    }

    public RaylibWindow Window => window;
    public int Width => disposed ? 0 : window.Width;
    public int Height => disposed ? 0 : window.Height;
    public bool IsHeadless => false;
    public int FramesPresented { get; private set; }
    /// <summary>Meshes drawn in the last frame.</summary>
    public int LastMeshCount => frame.MeshCount;
    /// <summary>Seconds the last frame spent in raylib's EndDrawing (buffer swap, frame pacing, event polling).</summary>
    public double LastEndDrawingSeconds { get; private set; }
    /// <summary>Seconds the last frame spent drawing before EndDrawing (scene walk, uploads, draw calls, overlays).</summary>
    public double LastDrawSeconds { get; private set; }
    /// <summary>GPU mesh uploads, in-place updates and evictions so far (for measurements).</summary>
    public (int uploads, int updates, int evictions, int resident) MeshStats => (meshes.Uploads, meshes.Updates, meshes.Evictions, meshes.Count);
    /// <summary>Seconds a mesh may go undrawn before its GPU copy is released.</summary>
    public double EvictMeshesAfterSeconds { get => meshes.EvictAfterSeconds; set => meshes.EvictAfterSeconds = value; }
    /// <summary>Measurement switch: re-upload changed meshes instead of updating their buffers in place.</summary>
    public bool AlwaysReuploadMeshes { get => meshes.AlwaysReupload; set => meshes.AlwaysReupload = value; }

    public void AddOverlay(Action<IOverlayDrawer> draw, int order = 0) => overlays.Add(draw, order);
    public void RemoveOverlay(Action<IOverlayDrawer> draw) => overlays.Remove(draw);

    /// <summary>Loads a font now (it is otherwise loaded on first use inside an overlay).</summary>
    public OverlayFont LoadFont(string path, int baseSize = 64) => disposed ? new OverlayFont(path, baseSize) : drawer.LoadFont(path, baseSize);
    public OverlayTexture LoadTexture(string path) => disposed ? new OverlayTexture(path, 0, 0) : drawer.LoadTexture(path);

    /// <summary>Frames are counted but not drawn (a minimised window); the window's events are polled by its host.</summary>
    public bool SkipDrawing;

    /// <summary>
    /// A frame that would look like the last ones is not drawn again and the window keeps its picture (a screen
    /// at rest costs a software renderer a frame's worth of CPU sixty times a second otherwise); while only the
    /// UI moves and the pointer rests, frames are drawn at half rate (<see cref="DrawPacer"/>).
    /// </summary>
    public bool DrawOnlyChanges = true;
    /// <summary>Frames left undrawn because nothing had changed (for measurements).</summary>
    public int FramesUnchanged { get; private set; }
    /// <summary>The last frame was not drawn because nothing had changed.</summary>
    public bool LastFrameUnchanged { get; private set; }
    FrameSignature signature;
    readonly DrawPacer pacer = new();
    System.Numerics.Vector2 lastPointer;

    public void Present(GameWorld world)
    {
        FramesPresented++;
        if (disposed || !RaylibWindow.IsOpen || SkipDrawing) return;
        long t0 = Stopwatch.GetTimestamp();
        try { frame.Gather(world); }
        catch (Exception e) { Log.Once("gather:" + e.Message, LogLevel.Error, $"gathering the frame: {e.Message}\n{e.StackTrace}"); }
        double now = Raylib.GetTime();
        LastFrameUnchanged = false;
        if (DrawOnlyChanges && pendingShots.Count == 0 && WaitsForChange(world, now))
        {
            FramesUnchanged++;
            LastFrameUnchanged = true;
            LastDrawSeconds = LastEndDrawingSeconds = 0;
            return;
        }
        try { drawer.models?.RenderPending(); }
        catch (Exception e) { Log.Once("models:" + e.Message, LogLevel.Error, $"rendering model views: {e.Message}\n{e.StackTrace}"); }
        Raylib.BeginDrawing();
        inPresent = true;
        try
        {
            DrawFrame(now);
            if (pendingShots.Count > 0)
            {
                foreach (var p in pendingShots) Capture(p);
                pendingShots.Clear();
            }
            Rlgl.DrawRenderBatchActive(); // flush the 2D batch here so its cost counts as drawing, not as waiting
        }
        catch (Exception e)
        {
            // never leave a frame without EndDrawing: it is also where the window's events are polled
            Log.Once("present:" + e.Message, LogLevel.Error, $"drawing the frame: {e.Message}\n{e.StackTrace}");
        }
        finally
        {
            inPresent = false;
            long t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            LastDrawSeconds = (t1 - t0) / (double)Stopwatch.Frequency;
            LastEndDrawingSeconds = (t2 - t1) / (double)Stopwatch.Frequency;
        }
        meshes.Sweep(now);
        drawer.models?.Sweep(now);
    }

    /// <summary>Whether this frame can be left undrawn: it looks like the last ones, or only the UI moves and it is not yet time.</summary>
    bool WaitsForChange(GameWorld world, double now)
    {
        (ulong, ulong) sig;
        try { sig = (signature ??= new FrameSignature(drawer)).Of(frame, overlays, Width, Height); }
        catch (Exception e)
        {
            Log.Once("signature:" + e.Message, LogLevel.Error, $"comparing the frame: {e.Message}\n{e.StackTrace}");
            pacer.Forget();
            return false;
        }
        var input = world.Input;
        bool active = input != null && (input.pointerHeld || input.pointerDown || input.pointerUp || input.pointerPosition != lastPointer
            || !string.IsNullOrEmpty(input.typedText));
        if (input != null) lastPointer = input.pointerPosition;
        return pacer.MaySkip(sig, active, now);
    }

    /// <summary>
    /// Writes a PNG of the last presented frame to <paramref name="path"/> (made absolute). Outside a frame the
    /// recorded frame is drawn again into the back buffer and read back, so the file is written before this
    /// returns; inside an overlay callback the capture happens at the end of the current frame.
    /// Overlay callbacks run once more for the redraw: they must only draw.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (disposed || !RaylibWindow.IsOpen) return false;
        var full = Path.GetFullPath(path);
        if (inPresent) { pendingShots.Add(full); return true; }
        if (FramesPresented == 0) return false;
        DrawFrame(Raylib.GetTime());
        return Capture(full);
    }

    bool Capture(string full)
    {
        Rlgl.DrawRenderBatchActive();
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok) Log.Warning($"screenshot '{full}' was not written");
        return ok;
    }

    void DrawFrame(double now)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var top = RaylibOverlayDrawer.ToRl(frame.skyTop);
        var bottom = RaylibOverlayDrawer.ToRl(frame.skyBottom);
        Raylib.ClearBackground(bottom);
        Raylib.DrawRectangleGradientV(0, 0, w, h, top, bottom);
        overlays.Run(drawer, int.MinValue, OverlayOrder.Scene - 1);

        if (frame.hasCamera)
        {
            Rlgl.SetClipPlanes(frame.near, frame.far);
            Raylib.BeginMode3D(frame.camera);
            Rlgl.DisableBackfaceCulling(); // the z mirror flips every triangle's winding
            lit.SetFrame(RaylibSpace.ToRender(frame.lightDirection), frame.lightColor, frame.ambient, frame.camera.Position);
            bool depthWrites = true;
            var items = frame.items;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                var gpu = meshes.Get(item.mesh, now);
                if (gpu == null) continue;
                if (item.transparent == depthWrites)
                {
                    Rlgl.DrawRenderBatchActive();
                    if (item.transparent) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask();
                    depthWrites = !item.transparent;
                }
                lit.SetItem(item, gpu.hasColors);
                Raylib.DrawMesh(gpu.rl, lit.material, item.model);
            }
            if (!depthWrites) Rlgl.EnableDepthMask();
            DrawLines();
            Raylib.EndMode3D();
            Rlgl.EnableBackfaceCulling();
        }

        overlays.Run(drawer, OverlayOrder.Scene, int.MaxValue);
    }

    void DrawLines()
    {
        var v = frame.lineVertices;
        if (v.Count == 0) return;
        var c = frame.lineColors;
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < v.Count; i++)
        {
            if (i % 3 == 0) Rlgl.CheckRenderBatchLimit(3); // flushes a full batch and carries on in the same mode
            var col = c[i];
            Rlgl.Color4ub(PackedMesh.ToByte(col.r), PackedMesh.ToByte(col.g), PackedMesh.ToByte(col.b), PackedMesh.ToByte(col.a));
            Rlgl.Vertex3f(v[i].X, v[i].Y, v[i].Z);
        }
        Rlgl.End();
    }

    /// <summary>Releases every GPU object (meshes, shader, fonts, pictures); the window calls it before it closes.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!RaylibWindow.IsOpen) return;
        meshes.Dispose();
        drawer.Dispose();
        lit?.Dispose();
        lit = null;
    }
}
