namespace Linewright.Runtime.Audio;

/// <summary>
/// One playing channel of the audio device. Volume arrives with the mixer gain already applied;
/// pan is -1 (left) ... 1 (right). Tick runs once a frame (delayed starts, looping).
/// </summary>
public interface IVoice : IDisposable
{
    void SetClip(AudioClip clip);
    void SetVolume(float volume);
    void SetPitch(float pitch);
    void SetPan(float pan);
    void SetLoop(bool loop);
    /// <summary>Starts the clip from its beginning after <paramref name="delaySeconds"/> (0 = now); it counts as playing meanwhile.</summary>
    void Play(float delaySeconds);
    void Stop();
    void Pause();
    void Resume();
    bool IsPlaying { get; }
    void Tick();
}
