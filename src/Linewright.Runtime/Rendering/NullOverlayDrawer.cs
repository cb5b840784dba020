/*
 * Answers a drawer's calls without touching files or a GPU: drawing does nothing, while loading,
 * text measuring and clipping still give usable results. Fonts, textures and model placeholders
 * are made on first request and kept, so a repeated request returns the same object. Clips nest on
 * a stack, which callers balance with one pop per push.
 */
using System.Numerics;

namespace Linewright.Runtime.Rendering;

/// <summary>The headless drawer: draws nothing; text is measured as half the size per character.</summary>
public sealed class NullOverlayDrawer : IOverlayDrawer
{
    readonly Dictionary<(string path, int size), OverlayFont> fonts = new();
    readonly Dictionary<string, OverlayTexture> textures = new();
    public int Width { get; set; }
    public int Height { get; set; }
    public OverlayFont LoadFont(string path, int baseSize = 64)
    {
        if (!fonts.TryGetValue((path, baseSize), out var f)) fonts[(path, baseSize)] = f = new OverlayFont(path, baseSize);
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
    /// <summary>
    /// The longest line sets the width, with spacing counted after its last character too; the font
    /// is ignored. "ab\nabcd" at size 20 and spacing 1 gives 4 * (10 + 1) = 44 by 2 * 20 = 40.
    /// </summary>
    public Vector2 MeasureText(string text, float size, OverlayFont font = null, float spacing = 0f)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        var lines = text.Split('\n');
        int longest = 0;
        foreach (var l in lines) longest = Math.Max(longest, l.Length);
        return new Vector2(longest * (size * 0.5f + spacing), lines.Length * size);
    }
    public void DrawTexture(OverlayTexture texture, OverlayRect dest, Color tint, OverlayRect? source = null) { }
    readonly Stack<OverlayRect> clips = new();
    /// <summary>
    /// Stores the new rectangle already cut by the clip in force, so the top entry alone describes
    /// the whole nest.
    /// </summary>
    public void PushClip(OverlayRect rect) => clips.Push(clips.Count > 0 ? OverlayRect.Intersect(clips.Peek(), rect) : rect);
    public void PopClip() { if (clips.Count > 0) clips.Pop(); }
    public OverlayRect? Clip => clips.Count > 0 ? clips.Peek() : null;
    public int ModelsDrawn { get; private set; }
    public void DrawModel(object owner, ModelSnapshot model, in ModelCamera camera, OverlayRect dest, Color tint) => ModelsDrawn++;
    /// <summary>A placeholder of no size: an image showing it draws nothing.</summary>
    public OverlayTexture RenderModel(ModelPicture picture)
    {
        if (picture == null) return null;
        if (!placeholders.TryGetValue(picture, out var t)) placeholders[picture] = t = new OverlayTexture("model:" + picture.model.name, 0, 0);
        return t;
    }
    /// <summary>
    /// Keyed by object identity: two pictures with equal model and size get separate placeholders.
    /// </summary>
    readonly Dictionary<ModelPicture, OverlayTexture> placeholders = new(ReferenceEqualityComparer.Instance);
}
