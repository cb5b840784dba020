using System.Collections.Concurrent;
using Raylib_cs;

namespace Linewright.Runtime.Rendering;

/// <summary>
/// Decodes pictures and rasterises fonts on worker threads, with their mip chains, before they are first
/// drawn (while the window opens): the first frame then only uploads them. The CPU side of raylib needs no
/// window; only the upload does, and that stays on the frame loop.
/// </summary>
public static unsafe class RaylibPreload
{
    internal readonly record struct FontData(IntPtr glyphs, IntPtr recs, Image atlas, int count, int padding);

    static readonly ConcurrentDictionary<string, Lazy<Image>> pictures = new();
    static readonly ConcurrentDictionary<string, Lazy<FontData>> fonts = new();
    const int DefaultGlyphs = 95, GlyphPadding = 4; // raylib's own for a TTF: ASCII 32…126, 4 pixels apart

    /// <summary>Starts decoding a picture (a missing or broken file is left to the normal load and its warning).</summary>
    public static void Picture(string path)
    {
        var full = Path.GetFullPath(path);
        var work = new Lazy<Image>(() => DecodePicture(full));
        if (pictures.TryAdd(full, work)) Task.Run(() => work.Value);
    }

    /// <summary>Starts rasterising a TTF at a base size.</summary>
    public static void Font(string path, int baseSize)
    {
        var full = Path.GetFullPath(path);
        var work = new Lazy<FontData>(() => RasteriseFont(full, baseSize));
        if (fonts.TryAdd(full + "@" + baseSize, work)) Task.Run(() => work.Value);
    }

    /// <summary>A decoded picture with its mip chain, taken over by the caller (who unloads it); false when none was started or it failed.</summary>
    internal static bool TakePicture(string full, out Image image)
    {
        image = default;
        if (!pictures.TryRemove(full, out var work)) return false;
        image = work.Value;
        return image.Width > 0;
    }

    internal static bool TakeFont(string full, int baseSize, out FontData font)
    {
        font = default;
        if (!fonts.TryRemove(full + "@" + baseSize, out var work)) return false;
        font = work.Value;
        return font.glyphs != IntPtr.Zero;
    }

    static Image DecodePicture(string full)
    {
        if (!File.Exists(full)) return default;
        var image = Raylib.LoadImage(full);
        if (image.Width > 0) Raylib.ImageMipmaps(ref image);
        return image;
    }

    static FontData RasteriseFont(string full, int baseSize)
    {
        byte[] data;
        try { data = File.ReadAllBytes(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return default; }
        GlyphInfo* glyphs;
        fixed (byte* d = data) glyphs = Raylib.LoadFontData(d, data.Length, baseSize, null, 0, FontType.Default);
        if (glyphs == null) return default;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, DefaultGlyphs, baseSize, GlyphPadding, 0);
        Raylib.ImageMipmaps(ref atlas);
        return new FontData((IntPtr)glyphs, (IntPtr)recs, atlas, DefaultGlyphs, GlyphPadding);
    }
}
