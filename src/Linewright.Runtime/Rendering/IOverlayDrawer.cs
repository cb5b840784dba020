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
    /// <summary>Draws the whole <paramref name="texture"/> into <paramref name="dest"/> turned <paramref name="degrees"/> counter-clockwise about its centre.</summary>
    void DrawTextureRotated(OverlayTexture texture, OverlayRect dest, float degrees, Color tint) => DrawTexture(texture, dest, tint);
    /// <summary>Limits drawing to <paramref name="rect"/> until <see cref="PopClip"/> (nested clips intersect).</summary>
    void PushClip(OverlayRect rect);
    void PopClip();
    /// <summary>The rectangle drawing is limited to now (the intersection of the pushed clips); null when none.</summary>
    OverlayRect? Clip => null;

    /// <summary>
    /// Draws <paramref name="model"/> as <paramref name="camera"/> sees it into <paramref name="dest"/>, in the
    /// current clip, with its own light and a transparent background. <paramref name="owner"/> keys the
    /// backend's off-screen picture (one per model view, sized to <paramref name="dest"/> in pixels).
    /// </summary>
    void DrawModel(object owner, ModelSnapshot model, in ModelCamera camera, OverlayRect dest, Color tint) { }

    /// <summary>The picture of a model, rendered the first time it is asked for and kept by this drawer; null where nothing is drawn.</summary>
    OverlayTexture RenderModel(ModelPicture picture) => null;
}
