using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Audio;

public enum AudioRolloffMode { Logarithmic = 0, Linear = 1, Custom = 2 }

/// <summary>
/// The platform voice of a scene object: one clip at a time with its playback settings, routed
/// into a mixer group. The spatial settings (blend, distances, doppler, spread, reverb, bypasses)
/// are kept for the audio data but have no audible effect: the game is flat stereo.
/// </summary>
public sealed class AudioVoice : Component
{
    IVoice backend;
    AudioClip clipValue;
    AudioMixerGroup group;
    float volumeValue = 1f, pitchValue = 1f, panValue;
    int appliedMixerVersion = -1;
    float appliedGain = 1f;

    /// <summary>The device's voice; a <see cref="SilentVoice"/> headless, whose record tests read.</summary>
    public IVoice Backend => backend ??= AudioDevice.Current.CreateVoice(world?.Time);

    /// <summary>
    /// The voice's own on/off switch, kept apart from the component's enabled flag so that playing
    /// a sound never changes the frame's component lists. Switching it off stops the voice.
    /// </summary>
    public bool voiceEnabled
    {
        get => voiceOn;
        set { if (!value && voiceOn) Backend.Stop(); voiceOn = value; }
    }
    bool voiceOn = true;

    public AudioClip clip { get => clipValue; set { clipValue = value; Backend.SetClip(value); } }
    public bool loop { get => loopValue; set { loopValue = value; Backend.SetLoop(value); } }
    bool loopValue;
    public float volume { get => volumeValue; set { volumeValue = Math.Clamp(value, 0f, 1f); ApplyVolume(); } }
    public float pitch { get => pitchValue; set { pitchValue = value; Backend.SetPitch(value); } }
    public float panStereo { get => panValue; set { panValue = Math.Clamp(value, -1f, 1f); Backend.SetPan(panValue); } }

    public AudioMixerGroup outputAudioMixerGroup
    {
        get => group;
        set { group = value; appliedMixerVersion = -1; ApplyVolume(); }
    }

    public bool bypassEffects, bypassListenerEffects, bypassReverbZones;
    public float spatialBlend, reverbZoneMix = 1f, dopplerLevel = 1f, spread = 1f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    public float minDistance = 1f, maxDistance = 500f;

    /// <summary>True from Play until the clip ends or the voice is stopped; false while paused.</summary>
    public bool isPlaying => voiceOn && Backend.IsPlaying;

    /// <summary>The volume the device gets: the voice's own times its mixer group's gain.</summary>
    public float effectiveVolume { get { FollowMixer(); return volumeValue * appliedGain; } }

    // a voice with nothing playing or waiting to start has nothing to do in a frame; Play and UnPause wake it
    public AudioVoice() { idleInFrames = true; }

    public void Play() => PlayDelayed(0f);

    public void PlayDelayed(float seconds)
    {
        if (!voiceOn || clipValue == null) return;
        ApplyVolume();
        Backend.Play(seconds);
        idleInFrames = false;
    }

    public void Stop() => Backend.Stop();
    public void Pause() => Backend.Pause();

    public void UnPause()
    {
        FollowMixer();
        Backend.Resume();
        idleInFrames = false;
    }

    protected internal override void Awake() { _ = Backend; }

    protected internal override void Update()
    {
        FollowMixer();
        backend?.Tick();
        if (backend == null || !backend.IsPlaying) idleInFrames = true;
    }

    // the mixer's gains may have moved while the voice rested
    void FollowMixer()
    {
        if (group != null && group.mixer.version != appliedMixerVersion) ApplyVolume();
    }

    protected internal override void OnDisable() => backend?.Stop();

    protected internal override void OnDestroy()
    {
        backend?.Dispose();
        backend = null;
    }

    void ApplyVolume()
    {
        if (group != null)
        {
            appliedGain = group.EffectiveGain;
            appliedMixerVersion = group.mixer.version;
        }
        else appliedGain = 1f;
        Backend.SetVolume(volumeValue * appliedGain);
    }
}
