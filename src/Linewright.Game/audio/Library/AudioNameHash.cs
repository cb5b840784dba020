using System.Text;

namespace MyManager.GameElements.AudioSystem.Lightweight;

/// <summary>
/// Turns bus, asset and sound names into their stored ids: FNV-1a over the name's UTF-8 bytes,
/// read as a signed 32-bit number. The sound tool links this same file, so every id in the data
/// comes from here; changing it invalidates every stored id.
/// </summary>
public static class AudioNameHash
{
    const uint Offset = 2166136261;
    const uint Prime = 16777619;

    /// <summary>The id of a name; 0 for null or empty.</summary>
    public static int Of(string name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        uint hash = Offset;
        Span<byte> buffer = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            int n = rune.EncodeToUtf8(buffer);
            for (int i = 0; i < n; i++) hash = (hash ^ buffer[i]) * Prime;
        }
        return unchecked((int)hash);
    }
}
