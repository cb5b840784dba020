namespace Linewright.Runtime.Audio;

/// <summary>The sound device: loads clip data and makes voices. Silent when headless or when no device opens.</summary>
public interface IAudioDevice : IDisposable
{
    bool IsReal { get; }
    bool LoadClip(AudioClip clip);
    void UnloadClip(AudioClip clip);
    IVoice CreateVoice(Timing.GameTime clock);
}
