/*
 * Loads clip files into raylib sounds and hands out the voices that play them. It lists both, so
 * that unloading a clip or closing the device can drop the voices' aliases before the sound they
 * share is freed. AudioClip calls LoadClip and turns its result into the load state.
 */
using Linewright.Runtime.Timing;
using Raylib_cs;

namespace Linewright.Runtime.Audio;

/// <summary>raylib's audio device. Clip data is a raylib Sound; voices play aliases of it.</summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    readonly List<RaylibVoice> voices = new();
    readonly List<AudioClip> loaded = new();

    public bool IsReal => true;

    public bool LoadClip(AudioClip clip)
    {
        if (clip.path == null || !File.Exists(clip.path)) return false;
        // a damaged header must never reach the decoder: what it would do with it is its own affair
        if (clip.path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) && !SoundFileInfo.Check(clip.path)) return false;
        var sound = Raylib.LoadSound(clip.path);
        if (!Raylib.IsSoundValid(sound)) return false;
        clip.deviceData = sound;
        // 22050 frames at 44100 Hz give 0.5 seconds; a rate of 0 gives 0 instead of a division by
        // zero.
        clip.length = sound.Stream.SampleRate > 0 ? (float)sound.FrameCount / sound.Stream.SampleRate : 0f;
        loaded.Add(clip);
        return true;
    }

    public void UnloadClip(AudioClip clip)
    {
        if (clip.deviceData is not Sound sound) return;
        foreach (var v in voices) v.DropAlias(clip);
        Raylib.UnloadSound(sound);
        loaded.Remove(clip);
    }

    public IVoice CreateVoice(GameTime clock)
    {
        var v = new RaylibVoice(this, clock);
        voices.Add(v);
        return v;
    }

    internal void Forget(RaylibVoice v) => voices.Remove(v);

    public void Dispose()
    {
        foreach (var v in voices.ToArray()) v.DropAlias();
        foreach (var c in loaded.ToArray())
        {
            if (c.deviceData is Sound s) Raylib.UnloadSound(s);
            // Leaves the clip Unloaded; still marked Loaded, its LoadAudioData would return early
            // on the next device.
            c.UnloadAudioDataOnClose();
        }
        loaded.Clear();
        Raylib.CloseAudioDevice();
    }
}
