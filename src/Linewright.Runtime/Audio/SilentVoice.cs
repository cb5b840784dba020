using Linewright.Runtime.Timing;

namespace Linewright.Runtime.Audio;

public enum SilentVoiceState { Stopped, Playing, Paused }

/// <summary>
/// A voice that makes no sound and keeps a record of what it was asked. It counts as playing for
/// the delay plus the clip's length (divided by the pitch) in game time, forever when looping,
/// and stands still while paused.
/// </summary>
public sealed class SilentVoice : IVoice
{
    readonly GameTime clock;
    double playedBefore, resumedAt;

    public SilentVoice(GameTime clock) { this.clock = clock; }

    public AudioClip Clip { get; private set; }
    public float Volume { get; private set; } = 1f;
    public float Pitch { get; private set; } = 1f;
    public float Pan { get; private set; }
    public bool Loop { get; private set; }
    public float LastDelay { get; private set; }
    public SilentVoiceState State { get; private set; }
    public int PlayCount { get; private set; }
    public int StopCount { get; private set; }
    public int PauseCount { get; private set; }
    public int ResumeCount { get; private set; }

    double Now => clock?.time ?? 0d;

    /// <summary>Game seconds this voice has been playing since its last Play, pauses excluded.</summary>
    public double Elapsed => playedBefore + (State == SilentVoiceState.Playing ? Now - resumedAt : 0d);

    public void SetClip(AudioClip clip) => Clip = clip;
    public void SetVolume(float volume) => Volume = volume;
    public void SetPitch(float pitch) => Pitch = pitch;
    public void SetPan(float pan) => Pan = pan;
    public void SetLoop(bool loop) => Loop = loop;

    public void Play(float delaySeconds)
    {
        LastDelay = MathF.Max(0f, delaySeconds);
        playedBefore = 0d;
        resumedAt = Now;
        State = Clip == null ? SilentVoiceState.Stopped : SilentVoiceState.Playing;
        PlayCount++;
    }

    public void Stop() { State = SilentVoiceState.Stopped; playedBefore = 0d; StopCount++; }

    public void Pause()
    {
        if (State != SilentVoiceState.Playing) return;
        playedBefore = Elapsed;
        State = SilentVoiceState.Paused;
        PauseCount++;
    }

    public void Resume()
    {
        if (State != SilentVoiceState.Paused) return;
        resumedAt = Now;
        State = SilentVoiceState.Playing;
        ResumeCount++;
    }

    public bool IsPlaying
    {
        get
        {
            if (State != SilentVoiceState.Playing || Clip == null) return false;
            if (Loop) return true;
            float speed = Pitch > 0f ? Pitch : 1f;
            return Elapsed < LastDelay + Clip.length / speed;
        }
    }

    public void Tick() { }
    public void Dispose() { }
}
