using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Templates;

namespace Linewright.Runtime.UI;

/// <summary>
/// Pictures of the UI by name ("coin" is assets/pictures/coin.png). The native size comes from the
/// PNG header, so it is known headless too; textures are loaded once per drawer of a game, and kept
/// by that game (they go with it).
/// </summary>
public static class UiPicture
{
    static readonly Dictionary<string, (int w, int h)> sizes = new();
    static readonly Dictionary<string, string> fullPaths = new();

    public static Sprite Named(string name) => new("pictures/" + name + ".png");

    public static string FullPath(Sprite sprite)
    {
        if (sprite?.path == null) return null;
        lock (fullPaths)
        {
            if (!fullPaths.TryGetValue(sprite.path, out var full))
                fullPaths[sprite.path] = full = Path.GetFullPath(Path.Combine(AssetPaths.Root, sprite.path));
            return full;
        }
    }

    /// <summary>Width and height in pixels, or (0, 0) when the file is missing or not a PNG.</summary>
    public static (int width, int height) NativeSize(Sprite sprite)
    {
        var full = FullPath(sprite);
        if (full == null) return (0, 0);
        lock (sizes)
        {
            if (sizes.TryGetValue(full, out var s)) return s;
            s = ReadPngSize(full);
            sizes[full] = s;
            return s;
        }
    }

    static (int, int) ReadPngSize(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            var head = new byte[24];
            if (f.Read(head, 0, 24) != 24 || head[1] != 'P' || head[2] != 'N' || head[3] != 'G') return (0, 0);
            int Be(int i) => head[i] << 24 | head[i + 1] << 16 | head[i + 2] << 8 | head[i + 3];
            return (Be(16), Be(20));
        }
        catch (IOException) { return (0, 0); }
        catch (UnauthorizedAccessException) { return (0, 0); }
    }

    /// <summary>The loaded textures of one game, by drawer and file.</summary>
    sealed class Textures { public readonly Dictionary<(IOverlayDrawer, string), OverlayTexture> byKey = new(); }

    /// <summary>The picture's texture on this drawer, loaded once for the game that draws it.</summary>
    public static OverlayTexture Texture(IOverlayDrawer drawer, Sprite sprite)
    {
        var full = FullPath(sprite);
        if (full == null) return null;
        var world = GameWorld.Current;
        if (world == null) return drawer.LoadTexture(full);
        var textures = world.Services.GetOrAdd<Textures>().byKey;
        var key = (drawer, full);
        if (!textures.TryGetValue(key, out var t)) textures[key] = t = drawer.LoadTexture(full);
        return t;
    }
}
