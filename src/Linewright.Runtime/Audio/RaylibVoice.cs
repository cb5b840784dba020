using Linewright.Runtime.Timing;
using Raylib_cs;

namespace Linewright.Runtime.Audio;

/// <summary>
/// A voice over raylib. A raylib Sound cannot overlap itself, so each voice plays its own alias of
/// the clip's data. raylib has no delayed start and does not loop a Sound: Tick does both, in real time.
/// </summary>
public sealed class RaylibVoice : IVoice
{
    readonly RaylibAudioDevice device;
    readonly GameTime clock;
    AudioClip clip, aliasClip;
    int aliasVersion;
    Sound alias;
    bool hasAlias, started, paused, loop;
    double startAt = double.NaN;
    float volume = 1f, pitch = 1f, pan;

    internal RaylibVoice(RaylibAudioDevice device, GameTime clock) { this.device = device; this.clock = clock; }

    double Now => clock?.unscaledTime ?? 0d;
    bool Pending => !double.IsNaN(startAt);

    public void SetClip(AudioClip value)
    {
        if (ReferenceEquals(value, clip)) return;
        if (Pending || started) Stop();
        clip = value;
    }

    public void SetVolume(float v) { volume = v; if (hasAlias) Raylib.SetSoundVolume(alias, v); }
    public void SetPitch(float p) { pitch = p; if (hasAlias) Raylib.SetSoundPitch(alias, p); }
    // raylib's pan runs from 1 (left) to 0 (right) with 0.5 in the centre
    public void SetPan(float p) { pan = p; if (hasAlias) Raylib.SetSoundPan(alias, RaylibPan(p)); }
    public void SetLoop(bool l) => loop = l;

    static float RaylibPan(float pan) => 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f;

    public void Play(float delaySeconds)
    {
        if (started && hasAlias) Raylib.StopSound(alias);
        started = false;
        paused = false;
        if (clip == null || !EnsureAlias()) { startAt = double.NaN; return; }
        startAt = Now + MathF.Max(0f, delaySeconds);
        if (delaySeconds <= 0f) StartNow();
    }

    void StartNow()
    {
        startAt = double.NaN;
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.SetSoundPan(alias, RaylibPan(pan));
        Raylib.PlaySound(alias);
        started = true;
    }

    public void Stop()
    {
        if (started && hasAlias) Raylib.StopSound(alias);
        started = paused = false;
        startAt = double.NaN;
    }

    public void Pause()
    {
        if (!started || paused) return;
        Raylib.PauseSound(alias);
        paused = true;
    }

    public void Resume()
    {
        if (!started || !paused) return;
        Raylib.ResumeSound(alias);
        paused = false;
    }

    public bool IsPlaying
    {
        get
        {
            if (Pending) return true;
            if (!started || paused) return false;
            return loop || Raylib.IsSoundPlaying(alias);
        }
    }

    public void Tick()
    {
        if (Pending) { if (Now >= startAt) StartNow(); return; }
        if (started && !paused && loop && !Raylib.IsSoundPlaying(alias)) Raylib.PlaySound(alias);
    }

    bool EnsureAlias()
    {
        // streaming clips arrive here unloaded; clips read before the device opened hold no samples
        if (clip.isLoaded && clip.deviceData is not Sound) clip.UnloadAudioDataOnClose();
        if (!clip.isLoaded) clip.LoadAudioData();
        if (!clip.isLoaded || clip.deviceData is not Sound source) return false;
        if (hasAlias && ReferenceEquals(aliasClip, clip) && aliasVersion == clip.dataVersion) return true;
        DropAlias();
        alias = Raylib.LoadSoundAlias(source);
        hasAlias = true;
        aliasClip = clip;
        aliasVersion = clip.dataVersion;
        return true;
    }

    /// <summary>Releases the alias; the device calls it before it frees the clip data the alias shares.</summary>
    internal void DropAlias(AudioClip onlyFor = null)
    {
        if (!hasAlias || (onlyFor != null && !ReferenceEquals(onlyFor, aliasClip))) return;
        Raylib.StopSound(alias);
        Raylib.UnloadSoundAlias(alias);
        hasAlias = false;
        aliasClip = null;
        if (onlyFor != null) started = paused = false;
    }

    public void Dispose()
    {
        DropAlias();
        device.Forget(this);
    }
}
