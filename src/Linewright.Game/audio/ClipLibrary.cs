using Linewright.Runtime.Audio;

namespace Linewright.Game.Audio;

/// <summary>One clip object per sound file name, so every entry that names a file shares it (Stop by clip relies on that).</summary>
public sealed class ClipLibrary
{
    readonly string folder;
    readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    public ClipLibrary(string folder) { this.folder = folder; }

    public IEnumerable<AudioClip> All => clips.Values;

    /// <summary>The clip of assets/sounds/NAME.wav (or .ogg); the first request fixes its load type.</summary>
    public AudioClip Get(string name, ClipLoadType loadType = ClipLoadType.DecompressOnLoad)
    {
        if (clips.TryGetValue(name, out var clip)) return clip;
        var wav = Path.Combine(folder, name + ".wav");
        var ogg = Path.Combine(folder, name + ".ogg");
        clip = new AudioClip(name, File.Exists(wav) || !File.Exists(ogg) ? wav : ogg, loadType);
        clips[name] = clip;
        return clip;
    }
}
