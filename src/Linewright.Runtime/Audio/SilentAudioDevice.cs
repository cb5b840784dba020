using Linewright.Runtime.Timing;

namespace Linewright.Runtime.Audio;

/// <summary>The device used headless: clip "data" is only the file's length, read from its header.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsReal => false;

    public bool LoadClip(AudioClip clip)
    {
        if (clip.path == null) return true;
        if (!SoundFileInfo.Check(clip.path, out var seconds)) return false;
        clip.length = seconds;
        return true;
    }

    public void UnloadClip(AudioClip clip) { }
    public IVoice CreateVoice(GameTime clock) => new SilentVoice(clock);
    public void Dispose() { }
}
