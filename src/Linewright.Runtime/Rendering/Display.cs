using System.Numerics;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Rendering;

/// <summary>Where frames go: a raylib window, or nothing at all when headless.</summary>
public interface IDisplay
{
    int Width { get; }
    int Height { get; }
    bool IsHeadless { get; }
    void Present(GameWorld world);

    /// <summary>
    /// Registers a 2D drawing callback that runs every frame, lowest <paramref name="order"/> first
    /// (equal orders in registration order). Orders below <see cref="OverlayOrder.Scene"/> draw before
    /// the 3D pass (backgrounds behind the level), the rest after it. Callbacks only draw.
    /// </summary>
    void AddOverlay(Action<IOverlayDrawer> draw, int order = 0);
    void RemoveOverlay(Action<IOverlayDrawer> draw);

    /// <summary>Writes a PNG of the last presented frame to <paramref name="path"/>; false when it cannot (headless).</summary>
    bool SaveScreenshot(string path);
}

/// <summary>Overlay orders with a meaning for the display.</summary>
public static class OverlayOrder
{
    /// <summary>The 3D pass sits here: lower orders draw behind the level, this and higher in front.</summary>
    public const int Scene = 0;
}

/// <summary>A rectangle in overlay pixels: (x, y) is its BOTTOM-left corner, y grows upwards, like every screen position in the game.</summary>
public readonly record struct OverlayRect(float x, float y, float width, float height);

/// <summary>A font loaded by a display backend; valid until that display closes.</summary>
public sealed class OverlayFont
{
    public OverlayFont(string path, int baseSize) { Path = path; BaseSize = baseSize; }
    public string Path { get; }
    public int BaseSize { get; }
    /// <summary>Backend-private (the GPU font); null on the headless display.</summary>
    internal object handle;
}

/// <summary>A picture loaded by a display backend; valid until that display closes.</summary>
public sealed class OverlayTexture
{
    public OverlayTexture(string path, int width, int height) { Path = path; Width = width; Height = height; }
    public string Path { get; }
    public int Width { get; }
    public int Height { get; }
    internal object handle;
}

/// <summary>
/// The 2D drawing an overlay callback gets. Coordinates are pixels of the render area with the origin
/// at the BOTTOM-left (y up); every rectangle is given by its bottom-left corner. A null font means the
/// backend's built-in font. Only valid inside the callback.
/// </summary>
public interface IOverlayDrawer
{
    int Width { get; }
    int Height { get; }
    /// <summary>Loads (once per path and size) a TTF/OTF font rasterised at <paramref name="baseSize"/> pixels.</summary>
    OverlayFont LoadFont(string path, int baseSize = 64);
    /// <summary>Loads (once per path) a picture file.</summary>
    OverlayTexture LoadTexture(string path);
    void DrawRectangle(OverlayRect rect, Color color);
    /// <summary>A rectangle with corners rounded by <paramref name="radius"/> pixels (clamped to half the shorter side).</summary>
    void DrawRectangleRounded(OverlayRect rect, float radius, Color color);
    /// <summary>Draws text whose line box has its bottom-left corner at <paramref name="position"/>; '\n' starts a new line below.</summary>
    void DrawText(string text, Vector2 position, float size, Color color, OverlayFont font = null, float spacing = 0f);
    /// <summary>The width and height in pixels <see cref="DrawText"/> would cover.</summary>
    Vector2 MeasureText(string text, float size, OverlayFont font = null, float spacing = 0f);
    /// <summary>Draws <paramref name="texture"/> (or its <paramref name="source"/> part, in texture pixels, bottom-left origin) stretched into <paramref name="dest"/>.</summary>
    void DrawTexture(OverlayTexture texture, OverlayRect dest, Color tint, OverlayRect? source = null);
    /// <summary>Limits drawing to <paramref name="rect"/> until <see cref="PopClip"/> (nested clips intersect).</summary>
    void PushClip(OverlayRect rect);
    void PopClip();
}

/// <summary>The headless drawer: draws nothing; text is measured as half the size per character.</summary>
public sealed class NullOverlayDrawer : IOverlayDrawer
{
    readonly Dictionary<string, OverlayFont> fonts = new();
    readonly Dictionary<string, OverlayTexture> textures = new();
    public int Width { get; set; }
    public int Height { get; set; }
    public OverlayFont LoadFont(string path, int baseSize = 64)
    {
        var key = path + "@" + baseSize;
        if (!fonts.TryGetValue(key, out var f)) fonts[key] = f = new OverlayFont(path, baseSize);
        return f;
    }
    public OverlayTexture LoadTexture(string path)
    {
        if (!textures.TryGetValue(path, out var t)) textures[path] = t = new OverlayTexture(path, 1, 1);
        return t;
    }
    public void DrawRectangle(OverlayRect rect, Color color) { }
    public void DrawRectangleRounded(OverlayRect rect, float radius, Color color) { }
    public void DrawText(string text, Vector2 position, float size, Color color, OverlayFont font = null, float spacing = 0f) { }
    public Vector2 MeasureText(string text, float size, OverlayFont font = null, float spacing = 0f)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        var lines = text.Split('\n');
        int longest = 0;
        foreach (var l in lines) longest = Math.Max(longest, l.Length);
        return new Vector2(longest * (size * 0.5f + spacing), lines.Length * size);
    }
    public void DrawTexture(OverlayTexture texture, OverlayRect dest, Color tint, OverlayRect? source = null) { }
    public void PushClip(OverlayRect rect) { }
    public void PopClip() { }
}

/// <summary>Overlay callbacks in drawing order; shared by the display backends.</summary>
public sealed class OverlayList
{
    readonly List<(Action<IOverlayDrawer> draw, int order, long seq)> items = new();
    (Action<IOverlayDrawer> draw, int order, long seq)[] snapshot = Array.Empty<(Action<IOverlayDrawer>, int, long)>();
    bool dirty;
    long nextSeq;

    public int Count => items.Count;

    public void Add(Action<IOverlayDrawer> draw, int order)
    {
        if (draw == null) return;
        items.Add((draw, order, nextSeq++));
        dirty = true;
    }

    public void Remove(Action<IOverlayDrawer> draw)
    {
        int i = items.FindIndex(x => x.draw == draw);
        if (i >= 0) { items.RemoveAt(i); dirty = true; }
    }

    /// <summary>Runs every callback in order; one that throws is logged and the rest still run.</summary>
    public void Run(IOverlayDrawer drawer) => Run(drawer, int.MinValue, int.MaxValue);

    /// <summary>Runs the callbacks whose order lies in [<paramref name="fromOrder"/>, <paramref name="toOrder"/>].</summary>
    public void Run(IOverlayDrawer drawer, int fromOrder, int toOrder)
    {
        if (dirty)
        {
            items.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));
            snapshot = items.ToArray();
            dirty = false;
        }
        foreach (var (draw, order, _) in snapshot)
        {
            if (order < fromOrder || order > toOrder) continue;
            try { draw(drawer); }
            catch (Exception e) { Log.Error($"overlay {draw.Method.Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}

/// <summary>
/// The headless twin: a fixed-size surface that draws nothing. With <see cref="RunOverlays"/> on,
/// overlays run against a <see cref="NullOverlayDrawer"/>, so tests can exercise drawing code;
/// off by default, since no layout or hit test depends on drawing and nobody sees the frame.
/// </summary>
public sealed class HeadlessDisplay : IDisplay
{
    readonly OverlayList overlays = new();
    readonly NullOverlayDrawer drawer = new();
    public HeadlessDisplay(int width, int height, bool runOverlays = false) { Width = width; Height = height; RunOverlays = runOverlays; }
    public bool RunOverlays { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }
    public bool IsHeadless => true;
    public int FramesPresented { get; private set; }
    public void Present(GameWorld world)
    {
        FramesPresented++;
        if (!RunOverlays || overlays.Count == 0) return;
        drawer.Width = Width; drawer.Height = Height;
        overlays.Run(drawer);
    }
    public void AddOverlay(Action<IOverlayDrawer> draw, int order = 0) => overlays.Add(draw, order);
    public void RemoveOverlay(Action<IOverlayDrawer> draw) => overlays.Remove(draw);
    public bool SaveScreenshot(string path) => false;
}
