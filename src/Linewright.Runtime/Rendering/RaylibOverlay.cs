/*
 * Draws rectangles, text, pictures and off-screen model renders through raylib, turning y around
 * just before each draw call. Fonts and pictures load on first request and stay cached until
 * Dispose, failed loads included. The handle inside an OverlayFont or OverlayTexture picks the
 * drawing path: a font without one uses the built-in font, a texture without one draws nothing.
 * Clips form a stack whose top is the active scissor, which off-screen renders lift and put back.
 * The display has to set models before DrawModel or RenderModel has any effect.
 */
using System.Numerics;
using Linewright.Runtime.Diagnostics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Linewright.Runtime.Rendering;

/// <summary>The overlay drawer of the raylib display: 2D drawing in bottom-left-origin pixels over raylib's top-left.</summary>
internal sealed class RaylibOverlayDrawer : IOverlayDrawer, IDisposable
{
    /// <summary>
    /// Keyed by full path and size, so different spellings of one path share a font. Dispose
    /// unloads from here because each font is held once.
    /// </summary>
    readonly Dictionary<string, OverlayFont> fonts = new();
    // by the path as asked for: a canvas drawn by more than one drawer asks again every frame, and the
    // full path and key it would build each time are garbage
    readonly Dictionary<(string path, int size), OverlayFont> fontsAskedFor = new();
    readonly Dictionary<string, OverlayTexture> textures = new();

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>
    /// Channels are scaled by 255, rounded and clamped: 0.5 gives 128, and 1.2 gives 255 instead of
    /// wrapping.
    /// </summary>
    public static RlColor ToRl(Color c) => new(PackedMesh.ToByte(c.r), PackedMesh.ToByte(c.g), PackedMesh.ToByte(c.b), PackedMesh.ToByte(c.a));

    /// <summary>A bottom-left-origin rectangle as raylib's top-left one.</summary>
    Rectangle Flip(OverlayRect r) => new(r.x, Height - (r.y + r.height), r.width, r.height);

    public OverlayFont LoadFont(string path, int baseSize = 64)
    {
        if (fontsAskedFor.TryGetValue((path, baseSize), out var known)) return known;
        return fontsAskedFor[(path, baseSize)] = LoadFontByFullPath(path, baseSize);
    }

    OverlayFont LoadFontByFullPath(string path, int baseSize)
    {
        var full = Path.GetFullPath(path);
        // The size belongs to the key because glyphs are rasterised at baseSize: one file at 32
        // and at 64 makes two fonts with separate atlases.
        var key = full + "@" + baseSize;
        if (fonts.TryGetValue(key, out var f)) return f;
        f = new OverlayFont(full, baseSize);
        if (!File.Exists(full)) Log.Warning($"font '{full}' not found: the built-in font is used");
        else if (RaylibPreload.TakeFont(full, baseSize, out var ready)) f.handle = FontFrom(ready, baseSize);
        else
        {
            var font = Raylib.LoadFontEx(full, baseSize, null, 0);
            // On failure raylib hands back its default font, so the texture ids are compared. The
            // default atlas is shared and must not be replaced or unloaded here.
            if (font.Texture.Id != 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                var atlas = Raylib.LoadImageFromTexture(font.Texture);
                var mipmapped = UploadWithMipmaps(atlas);
                Raylib.UnloadImage(atlas);
                // The old atlas goes only once its replacement exists; otherwise the font keeps
                // the one it was loaded with.
                if (mipmapped.Id != 0) { Raylib.UnloadTexture(font.Texture); font.Texture = mipmapped; }
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                f.handle = font;
            }
            else Log.Warning($"font '{full}' did not load: the built-in font is used");
        }
        // Stored even when loading failed, with a null handle, so the warning comes once and the
        // file is not tried again.
        fonts[key] = f;
        return f;
    }

    public OverlayTexture LoadTexture(string path)
    {
        var full = Path.GetFullPath(path);
        if (textures.TryGetValue(full, out var t)) return t;
        Texture2D tex = default;
        if (RaylibPreload.TakePicture(full, out var decoded))
        {
            tex = Raylib.LoadTextureFromImage(decoded);
            Raylib.UnloadImage(decoded);
        }
        else if (File.Exists(full))
        {
            var image = Raylib.LoadImage(full);
            // A failed load has width 0 and skips the upload, so the zero texture id leads to the
            // warning below.
            if (image.Width > 0) tex = UploadWithMipmaps(image);
            Raylib.UnloadImage(image);
        }
        if (tex.Id == 0) Log.Warning($"picture '{full}' did not load");
        else Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        // A failed picture is cached too, as 0 × 0 with a null handle, which the draw methods
        // skip.
        t = new OverlayTexture(full, tex.Width, tex.Height);
        if (tex.Id != 0) t.handle = tex;
        textures[full] = t;
        return t;
    }

    /// <summary>A font rasterised ahead (with its atlas's mip chain), uploaded now.</summary>
    static unsafe RlFont FontFrom(RaylibPreload.FontData ready, int baseSize)
    {
        // The font takes over the glyph and rectangle arrays, so UnloadFont frees them later; the
        // atlas image is needed only until its upload.
        var font = new RlFont
        {
            BaseSize = baseSize, GlyphCount = ready.count, GlyphPadding = ready.padding,
            Glyphs = (GlyphInfo*)ready.glyphs, Recs = (Rectangle*)ready.recs,
        };
        font.Texture = Raylib.LoadTextureFromImage(ready.atlas);
        Raylib.UnloadImage(ready.atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>
    /// A texture with its mip chain made on the CPU and uploaded with it: the GPU's own mipmap generation
    /// costs well over 100 ms a picture under software GL, and trilinear filtering keeps small text smooth.
    /// </summary>
    static Texture2D UploadWithMipmaps(Image image)
    {
        // ImageMipmaps changes the image it is given, so it works on a copy; the caller still owns
        // and unloads its own.
        var copy = Raylib.ImageCopy(image);
        Raylib.ImageMipmaps(ref copy);
        var tex = Raylib.LoadTextureFromImage(copy);
        Raylib.UnloadImage(copy);
        return tex;
    }

    public void DrawRectangle(OverlayRect rect, Color color) => Raylib.DrawRectangleRec(Flip(rect), ToRl(color));

    public void DrawRectangleRounded(OverlayRect rect, float radius, Color color)
    {
        // Raylib wants roundness as a share of half the shorter side. A 200 × 40 box with radius
        // 10 gives 2 * 10 / 40 = 0.5; from radius 20 up it stays at 1.
        float shorter = MathF.Min(rect.width, rect.height);
        if (shorter <= 0f) return;
        float roundness = Math.Clamp(2f * radius / shorter, 0f, 1f);
        Raylib.DrawRectangleRounded(Flip(rect), roundness, 0, ToRl(color));
    }

    RlFont FontOf(OverlayFont font) => font?.handle is RlFont f ? f : Raylib.GetFontDefault();
    /// <summary>
    /// The built-in font gets a tenth of the size when no spacing is asked for, 2 at size 20.
    /// Measuring and drawing both go through here, so their widths agree.
    /// </summary>
    static float Spacing(OverlayFont font, float size, float spacing) => font?.handle == null && spacing == 0f ? size / 10f : spacing;

    public Vector2 MeasureText(string text, float size, OverlayFont font = null, float spacing = 0f)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        return Raylib.MeasureTextEx(FontOf(font), text, size, Spacing(font, size, spacing));
    }

    public void DrawText(string text, Vector2 position, float size, Color color, OverlayFont font = null, float spacing = 0f)
    {
        if (string.IsNullOrEmpty(text)) return;
        float sp = Spacing(font, size, spacing);
        var f = FontOf(font);
        var box = Raylib.MeasureTextEx(f, text, size, sp);
        // The position is the text box's lower left corner, while raylib wants the upper left. On
        // a screen 1080 high, y 100 with a box 30 high starts at 950.
        Raylib.DrawTextEx(f, text, new Vector2(position.X, Height - (position.Y + box.Y)), size, sp, ToRl(color));
    }

    public void DrawTexture(OverlayTexture texture, OverlayRect dest, Color tint, OverlayRect? source = null)
    {
        if (texture?.handle is RenderTexture2D rt) { DrawRendered(texture, rt.Texture, dest, tint, source); return; }
        if (texture?.handle is not Texture2D tex) return;
        var s = source ?? new OverlayRect(0, 0, tex.Width, tex.Height);
        // The source rectangle also counts from the bottom: in a texture 64 high, y 0 and height
        // 16 select rows 48 to 63.
        var src = new Rectangle(s.x, tex.Height - (s.y + s.height), s.width, s.height);
        Raylib.DrawTexturePro(tex, src, Flip(dest), Vector2.Zero, 0f, ToRl(tint));
    }

    public void DrawTextureRotated(OverlayTexture texture, OverlayRect dest, float degrees, Color tint)
    {
        if (texture?.handle is not Texture2D tex) { DrawTexture(texture, dest, tint); return; }
        var r = Flip(dest);
        // The half size is the pivot, and raylib places the pivot at the destination's x and y,
        // hence the added half. The negated angle makes positive degrees turn counter-clockwise.
        var half = new Vector2(r.Width * 0.5f, r.Height * 0.5f);
        // raylib turns clockwise on a screen whose y points down
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(r.X + half.X, r.Y + half.Y, r.Width, r.Height), half, -degrees, ToRl(tint));
    }

    /// <summary>A render texture: stored bottom row first, so its source is given with a negative height.</summary>
    void DrawRendered(OverlayTexture texture, Texture2D tex, OverlayRect dest, Color tint, OverlayRect? source)
    {
        // Source rectangles are in shown pixels, but the texture may be larger: a picture 200 wide
        // rendered 400 wide gives kx = 2.
        float kx = tex.Width / (float)Math.Max(1, texture.Width), ky = tex.Height / (float)Math.Max(1, texture.Height);
        var s = source ?? new OverlayRect(0, 0, texture.Width, texture.Height);
        var src = new Rectangle(s.x * kx, s.y * ky, s.width * kx, -s.height * ky);
        Raylib.DrawTexturePro(tex, src, Flip(dest), Vector2.Zero, 0f, ToRl(tint));
    }

    /// <summary>Renders models off screen; set by the display.</summary>
    internal RaylibModelRenderer models;
    Func<Action, bool> offScreenHook;

    public OverlayRect? Clip => clips.Count > 0 ? clips.Peek() : null;

    public void DrawModel(object owner, ModelSnapshot model, in ModelCamera camera, OverlayRect dest, Color tint)
    {
        if (models == null || model == null || owner == null) return;
        // Rounded up to whole pixels, so 100.2 asks for 101. A changed result makes View replace
        // its render target.
        int w = (int)MathF.Ceiling(dest.width), h = (int)MathF.Ceiling(dest.height);
        if (w < 1 || h < 1) return;
        // Created once and kept, so drawing a model each frame allocates no new delegate.
        offScreenHook ??= render => OffScreen(() => { render(); return true; });
        var tex = models.View(owner, model, camera, w, h, offScreenHook);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), Flip(dest), Vector2.Zero, 0f, ToRl(tint));
    }

    public OverlayTexture RenderModel(ModelPicture picture)
    {
        if (models == null || picture == null) return null;
        // A picture already rendered is only looked up, so the clip can stay in place.
        return models.HasPicture(picture) ? models.Picture(picture) : RenderNewPicture(picture);
    }

    // apart from RenderModel: its lambda's captured picture would be a new object at every call
    OverlayTexture RenderNewPicture(ModelPicture picture) => OffScreen(() => models.Picture(picture));

    /// <summary>Runs an off-screen render with the clip lifted (the scissor would cut the render texture too), then restores it.</summary>
    T OffScreen<T>(Func<T> render)
    {
        bool clipped = clips.Count > 0;
        if (clipped) Raylib.EndScissorMode();
        // The finally block restores the scissor even when the render throws.
        try { return render(); }
        finally { if (clipped) ApplyClip(clips.Peek()); }
    }

    readonly Stack<OverlayRect> clips = new();

    public void PushClip(OverlayRect rect)
    {
        // Intersecting with the current top means a nested clip can only narrow the area, and the
        // top alone describes the whole clip.
        if (clips.Count > 0) rect = Intersect(clips.Peek(), rect);
        clips.Push(rect);
        ApplyClip(rect);
    }

    public void PopClip()
    {
        // A pop without a matching push is ignored.
        if (clips.Count == 0) return;
        clips.Pop();
        if (clips.Count == 0) Raylib.EndScissorMode(); else ApplyClip(clips.Peek());
    }

    void ApplyClip(OverlayRect r)
    {
        var f = Flip(r);
        // The scissor takes whole pixels: the position is truncated and the size rounded up.
        Raylib.BeginScissorMode((int)f.X, (int)f.Y, (int)MathF.Ceiling(f.Width), (int)MathF.Ceiling(f.Height));
    }

    static OverlayRect Intersect(OverlayRect a, OverlayRect b) => OverlayRect.Intersect(a, b);

    public void Dispose()
    {
        // Fonts that fell back to the built-in one have no handle and are passed over. Run this
        // while the window is open, since unloading reaches the GPU.
        foreach (var f in fonts.Values) if (f.handle is RlFont font) Raylib.UnloadFont(font);
        foreach (var t in textures.Values) if (t.handle is Texture2D tex) Raylib.UnloadTexture(tex);
        models?.Dispose();
        fonts.Clear(); fontsAskedFor.Clear(); textures.Clear();
    }
}
