using System.Numerics;

namespace Linewright.Runtime.Rendering;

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
