using Linewright.Runtime.Audio;

namespace MyManager.GameElements.AudioSystem.Lightweight;

/// <summary>
/// Whether a clip or an entry can play now, and loading or releasing its data. A sound whose data
/// is not loaded does not play on its first request: the request starts the loading.
/// </summary>
public static class AudioClipReadiness
{
    public static bool CanPlay(AudioClip clip) =>
        clip != null && (clip.loadType == ClipLoadType.Streaming || clip.loadState == ClipLoadState.Loaded);

    public static bool CanPlay(AudioSoundInfo entry)
    {
        if (entry == null) return false;
        if (!entry.randomizeClip) return CanPlay(entry.audioClip);
        if (entry.audioClips == null || entry.audioClips.Length == 0) return false;
        foreach (var c in entry.audioClips) if (!CanPlay(c)) return false;
        return true;
    }

    /// <summary>A failed load is tried again.</summary>
    public static void Load(AudioClip clip)
    {
        if (clip != null && clip.loadState is ClipLoadState.Unloaded or ClipLoadState.Failed) clip.LoadAudioData();
    }

    public static void Load(AudioSoundInfo entry)
    {
        if (entry == null) return;
        if (!entry.randomizeClip) { Load(entry.audioClip); return; }
        if (entry.audioClips != null) foreach (var c in entry.audioClips) Load(c);
    }

    public static void Unload(AudioClip clip)
    {
        if (clip != null && clip.loadState == ClipLoadState.Loaded) clip.UnloadAudioData();
    }

    public static void Unload(AudioSoundInfo entry)
    {
        if (entry == null) return;
        if (!entry.randomizeClip) { Unload(entry.audioClip); return; }
        if (entry.audioClips != null) foreach (var c in entry.audioClips) Unload(c);
    }
}
