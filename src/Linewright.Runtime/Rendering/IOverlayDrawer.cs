using System.Numerics;

namespace Linewright.Runtime.Rendering;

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
