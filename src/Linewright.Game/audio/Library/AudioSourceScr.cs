/*
 * Drives one AudioVoice on behalf of one AudioBusScr. Initialized has to run first, because it
 * supplies the bus, the voice and the cancellation that the other methods use. A play request
 * checks its clip, writes the voice settings and ends in StartVoice, which marks the source busy;
 * Update later sees the voice fall silent and calls Stop, which frees the source unless it is
 * locked. Fades run as VolumeFade routines that write the same voice's volume. The isOverride
 * flags remember which setting groups differ from the bus, so only those are put back.
 */
using Linewright.Runtime.Audio;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Timing;

namespace MyManager.GameElements.AudioSystem.Lightweight;

/// <summary>
/// One pooled source of a bus, driving the voice on its own scene object.
/// States: Free, Playing, Paused, Held (locked and silent); the lock is independent of the rest.
/// Fades are timed routines that all share one cancellation, raised by <see cref="StopFade"/>.
/// Play, Pause, Resume and Stop leave running fades alone, so a fade keeps moving the volume of
/// whatever the source plays next.
/// </summary>
public sealed class AudioSourceScr : Component
{
    int index;
    AudioBusScr audioBusScr;
    /// <summary>
    /// While isLock is set, Stop leaves isFree false, so the source stays reserved with nothing
    /// playing.
    /// </summary>
    bool isLock, isPausing;
    // Update only watches a playing source for its clip's end: the frame loop skips it otherwise
    bool isFree { get => free; set { free = value; idleInFrames = free || !playing; } }
    /// <summary>
    /// Both setters recompute idleInFrames from the pair, so assign the properties and not the
    /// backing fields. Only free false with playing true gives false; a paused or held source is
    /// skipped by the frame loop.
    /// </summary>
    bool isPlaying { get => playing; set { playing = value; idleInFrames = free || !playing; } }
    bool free, playing;

    /// <summary>
    /// The backing fields start as false without passing through a setter, so the flag must be set
    /// here to keep Update off before Initialized.
    /// </summary>
    public AudioSourceScr() { idleInFrames = true; }
    /// <summary>
    /// True while a group on the voice holds something other than the bus's values, or has not been
    /// written yet.
    /// </summary>
    bool isOverrideOutput, isOverrideByPass, isOverrideMode, isOverride3D;
    AudioVoice audioSource;
    CancellationTokenSource cancellationTokenSource;
    CancellationToken cancellationToken;
    /// <summary>
    /// StartFade adds to it and StopFade empties it; an empty list tells StopFade there is nothing
    /// to cancel.
    /// </summary>
    readonly List<Routine> tasks = new();
    /// <summary>
    /// fade_DefaultVolume is written only by StartVoice and fades leave it alone: after FadeIn with
    /// a clip at volume 0.8 it reads 0.8 while the voice climbs from 0.
    /// </summary>
    float fade_DefaultVolume = 1f, fade_StartVolume = 1f, fade_TargetVolume = 1f;

    public int Index => index;
    public AudioBusScr AudioBusScr => audioBusScr;
    public bool IsLock => isLock;
    public bool IsFree => isFree;
    public bool IsPlaying => isPlaying;
    public bool IsPausing => isPausing;
    public AudioVoice AudioSource => audioSource;
    /// <summary>The volume the last play request gave.</summary>
    public float Fade_DefaultVolume => fade_DefaultVolume;
    public int RunningFadeCount => tasks.Count;

    /// <summary>
    /// Looked up at each use, so changed bus values reach the voice only when a group is next
    /// written.
    /// </summary>
    AudioBusInfo Bus => audioBusScr.AudioBusInfo;

    public void Initialized(int index, AudioBusScr bus)
    {
        this.index = index;
        audioBusScr = bus;
        sceneObject.name = "Audio Source " + index.ToString("00");
        // Takes a voice already on the object and adds one only when there is none.
        audioSource = GetComponent<AudioVoice>() ?? sceneObject.AddComponent<AudioVoice>();
        // Marks all four groups as replaced, so the SetupAudioSource call below writes every bus
        // value once to the new voice and clears the flags.
        isOverrideOutput = isOverrideByPass = isOverrideMode = isOverride3D = true;
        SetupAudioSource();
        cancellationTokenSource = new CancellationTokenSource();
        cancellationToken = cancellationTokenSource.Token;
        tasks.Clear();
        isLock = false; isFree = true; isPlaying = false; isPausing = false;
    }

    // ---- playing

    public bool Play(AudioSoundInfo entry)
    {
        // The refusal comes before any write, so false leaves the current sound and its settings
        // untouched.
        if (!AudioClipReadiness.CanPlay(entry)) return false;
        SetupAudioSource(entry);
        PlayAudioSource(entry);
        return true;
    }

    public bool Play(AudioClip clip, float volume = 1f, float pitch = 1f, bool loop = false, float delay = 0f)
    {
        if (!AudioClipReadiness.CanPlay(clip)) return false;
        // A bare clip carries no overrides, so whatever a former entry replaced goes back to the
        // bus values.
        SetupAudioSource();
        PlayAudioSource(clip, volume, pitch, loop, delay);
        return true;
    }

    public bool Pause()
    {
        if (isFree || !isPlaying || isPausing) return false;
        audioSource.Pause();
        // Clearing isPlaying also switches off Update's end-of-clip check, which could otherwise
        // take a silent paused voice for a finished one.
        isPlaying = false; isPausing = true;
        return true;
    }

    public bool Resume()
    {
        if (isFree || isPlaying || !isPausing) return false;
        audioSource.UnPause();
        isPlaying = true; isPausing = false;
        return true;
    }

    public void Stop()
    {
        if (isFree) return;
        // Has to precede the resets below, which clear the flags tested here. On a held source
        // both are false and the voice is not touched.
        if (isPlaying || isPausing) SilenceVoice();
        // A locked source becomes held instead of free, and only Unlock or Release frees it.
        if (!isLock) isFree = true;
        isPlaying = false; isPausing = false;
    }

    /// <summary>Stops the source only when its voice holds this very clip.</summary>
    public void Stop(AudioClip clip)
    {
        if (isFree || !(isPlaying || isPausing) || audioSource.clip == null || clip == null) return;
        // Compares object identity, so a different AudioClip object with the same content does not
        // stop the source.
        if (ReferenceEquals(audioSource.clip, clip)) Stop();
    }

    /// <summary>
    /// Works in any state: a free source becomes held, and a playing one plays on.
    /// </summary>
    public void Lock() { isLock = true; isFree = false; }

    public void Unlock()
    {
        isLock = false;
        // A source that is still playing or paused stays busy; with the lock gone, the next Stop
        // frees it, including the one Update makes at the clip's end.
        if (!isPlaying && !isPausing && !audioSource.isPlaying) isFree = true;
    }

    /// <summary>Back to free and unlocked with the bus's voice settings, fades stopped.</summary>
    public void Release()
    {
        // Goes first so that no old fade moves the volume, or stops or pauses the source, once it
        // has been handed to its next user.
        StopFade();
        if (isPlaying || isPausing) SilenceVoice();
        SetupAudioSource();
        isLock = false; isFree = true; isPlaying = false; isPausing = false;
    }

    /// <summary>
    /// Changes only the voice; callers update the state flags themselves. StartVoice enables the
    /// voice again.
    /// </summary>
    void SilenceVoice()
    {
        audioSource.Stop();
        audioSource.clip = null;
        audioSource.voiceEnabled = false;
    }

    // ---- fades

    public bool FadeTo(float volume, float duration = 0.5f, bool unscaleTime = false)
    {
        if (IsIdle) return false;
        StopFade();
        // Starts from wherever the cancelled fade left the volume, so there is no jump: a fade cut
        // off at 0.3 continues from 0.3.
        return StartFade(audioSource.volume, volume, duration, unscaleTime, null);
    }

    public bool FadeTo(AudioSoundInfo entry, float volume, float duration = 0.5f, bool unscaleTime = false)
    {
        if (!AudioClipReadiness.CanPlay(entry)) return false;
        StopFade();
        SetupAudioSource(entry);
        PlayAudioSource(entry);
        return StartFade(audioSource.volume, volume, duration, unscaleTime, null);
    }

    public bool FadeTo(AudioClip clip, float startVolume = 0f, float endVolume = 1f, float pitch = 1f, bool loop = false,
        float delay = 0f, float duration = 0.5f, bool unscaleTime = false)
    {
        if (!AudioClipReadiness.CanPlay(clip)) return false;
        // An old fade left running would write the same volume each frame alongside the new one.
        StopFade();
        SetupAudioSource();
        PlayAudioSource(clip, startVolume, pitch, loop, delay);
        return StartFade(startVolume, endVolume, duration, unscaleTime, null);
    }

    public bool FadeIn(float duration = 0.5f, bool unscaleTime = false)
    {
        if (IsIdle) return false;
        StopFade();
        // The target is the volume at this moment, not fade_DefaultVolume: after a fade
        // interrupted at 0.4, the new one climbs from 0 to 0.4.
        float target = audioSource.volume;
        audioSource.volume = 0f;
        return StartFade(0f, target, duration, unscaleTime, null);
    }

    public bool FadeIn(AudioSoundInfo entry, float duration = 0.5f, bool unscaleTime = false)
    {
        if (!AudioClipReadiness.CanPlay(entry)) return false;
        StopFade();
        SetupAudioSource(entry);
        PlayAudioSource(entry);
        // Read back from the voice after the play, because the entry may have drawn its volume at
        // random.
        float target = audioSource.volume;
        audioSource.volume = 0f;
        return StartFade(0f, target, duration, unscaleTime, null);
    }

    public bool FadeIn(AudioClip clip, float volume = 1f, float pitch = 1f, bool loop = false, float delay = 0f,
        float duration = 0.5f, bool unscaleTime = false)
    {
        if (!AudioClipReadiness.CanPlay(clip)) return false;
        StopFade();
        SetupAudioSource();
        PlayAudioSource(clip, volume, pitch, loop, delay);
        audioSource.volume = 0f;
        return StartFade(0f, volume, duration, unscaleTime, null);
    }

    /// <summary>
    /// With None the voice plays on at volume 0. With Pause, Resume continues at volume 0, as it
    /// does not restore the volume; FadeTo with a volume can raise it again.
    /// </summary>
    public bool FadeOut(float duration = 0.5f, bool unscaleTime = false, FadeBehaviour fadeBehaviour = FadeBehaviour.Stop)
    {
        if (IsIdle) return false;
        StopFade();
        return StartFade(audioSource.volume, 0f, duration, unscaleTime, fadeBehaviour);
    }

    /// <summary>Ends every running fade where it stands; a cancelled fade-out applies no behaviour.</summary>
    public void StopFade()
    {
        // With no routine started since the last cancellation, the present token is still good and
        // need not be replaced.
        if (tasks.Count == 0) return;
        cancellationTokenSource.Cancel();
        cancellationTokenSource.Dispose();
        // A cancelled source stays cancelled, and VolumeFade.Run quits at once on such a token, so
        // later fades need a new one. Routines already running keep their copy of the old token
        // and end at their next check.
        cancellationTokenSource = new CancellationTokenSource();
        cancellationToken = cancellationTokenSource.Token;
        tasks.Clear();
    }

    /// <summary>
    /// A held source is not idle, so the fades without a clip or entry accept it although nothing
    /// sounds.
    /// </summary>
    bool IsIdle => isFree && !isPlaying && !isPausing;

    /// <summary>
    /// Shared end of all fades; a null outBehaviour leaves the source as it is at the end. From 0.2
    /// to 1 over 0.5 s, the volume after 0.25 s is 0.2 + 0.8 × 0.5 = 0.6.
    /// </summary>
    bool StartFade(float start, float target, float duration, bool unscaleTime, FadeBehaviour? outBehaviour)
    {
        fade_StartVolume = start;
        fade_TargetVolume = target;
        var routine = StartRoutine(VolumeFade.Run(this, audioSource, start, target, duration, unscaleTime, cancellationToken, outBehaviour));
        // False here means only that no fade began; a play or volume change made by the caller
        // beforehand remains.
        if (routine == null) return false;
        tasks.Add(routine);
        return true;
    }

    // ---- voice set-up

    /// <summary>Puts back the bus values of every group a sound entry had replaced.</summary>
    public void SetupAudioSource()
    {
        // A group whose flag is clear is skipped, so a value set directly on the voice from
        // outside is not put back.
        if (isOverrideOutput) { WriteOutput(Bus.audioMixerGroup); isOverrideOutput = false; }
        if (isOverrideByPass) { WriteByPass(Bus.byPassEffects, Bus.byPassListenerEffects, Bus.byPassReverbZones); isOverrideByPass = false; }
        if (isOverrideMode) { WriteMode(Bus.stereoPan, Bus.spatialBlend, Bus.reverbZoneMix); isOverrideMode = false; }
        if (isOverride3D) { Write3D(Bus.dopplerLevel, Bus.spread, Bus.audioRolloffMode, Bus.minDistance, Bus.maxDistance); isOverride3D = false; }
    }

    /// <summary>The entry's values for the groups it overrides, the bus's for groups a former entry had replaced.</summary>
    public void SetupAudioSource(AudioSoundInfo e)
    {
        var b = Bus;
        // Example: entry A overrides the output, then B and C do not. A's group is written, B
        // brings back the bus's group and clears the flag, and C writes nothing.
        if (e.overrideOutput) { WriteOutput(e.audioMixerGroup); isOverrideOutput = true; }
        else if (isOverrideOutput) { WriteOutput(b.audioMixerGroup); isOverrideOutput = false; }

        if (e.overrideByPass) { WriteByPass(e.byPassEffects, e.byPassListenerEffects, e.byPassReverbZones); isOverrideByPass = true; }
        else if (isOverrideByPass) { WriteByPass(b.byPassEffects, b.byPassListenerEffects, b.byPassReverbZones); isOverrideByPass = false; }

        if (e.overrideMode) { WriteMode(e.stereoPan, e.spatialBlend, e.reverbZoneMix); isOverrideMode = true; }
        else if (isOverrideMode) { WriteMode(b.stereoPan, b.spatialBlend, b.reverbZoneMix); isOverrideMode = false; }

        if (e.override3D) { Write3D(e.dopplerLevel, e.spread, e.audioRolloffMode, e.minDistance, e.maxDistance); isOverride3D = true; }
        else if (isOverride3D) { Write3D(b.dopplerLevel, b.spread, b.audioRolloffMode, b.minDistance, b.maxDistance); isOverride3D = false; }
    }

    void WriteOutput(AudioMixerGroup group) => audioSource.outputAudioMixerGroup = group;

    void WriteByPass(bool effects, bool listener, bool reverb)
    {
        audioSource.bypassEffects = effects;
        audioSource.bypassListenerEffects = listener;
        audioSource.bypassReverbZones = reverb;
    }

    void WriteMode(float pan, float blend, float reverbMix)
    {
        audioSource.panStereo = pan;
        audioSource.spatialBlend = blend;
        audioSource.reverbZoneMix = reverbMix;
    }

    void Write3D(float doppler, float spread, AudioRolloffMode rolloff, float min, float max)
    {
        audioSource.dopplerLevel = doppler;
        audioSource.spread = spread;
        audioSource.rolloffMode = rolloff;
        audioSource.minDistance = min;
        audioSource.maxDistance = max;
    }

    /// <summary>
    /// Neither checks the entry nor applies its override groups; callers run CanPlay and
    /// SetupAudioSource(e) first. Each value is drawn separately on every call, so repeated plays
    /// of one entry can differ.
    /// </summary>
    public void PlayAudioSource(AudioSoundInfo e)
    {
        var clip = e.randomizeClip ? e.audioClips[AudioRandom.Index(e.audioClips.Length)] : e.audioClip;
        float volume = e.randomizeVolume ? AudioRandom.Range(e.volumeRange.X, e.volumeRange.Y) : e.volume;
        float pitch = e.randomizePitch ? AudioRandom.Range(e.pitchRange.X, e.pitchRange.Y) : e.pitch;
        float delay = e.randomizeDelay ? AudioRandom.Range(e.delayRange.X, e.delayRange.Y) : e.delay;
        StartVoice(clip, volume, pitch, e.loop, delay);
    }

    public void PlayAudioSource(AudioClip clip, float volume, float pitch, bool loop, float delay) =>
        StartVoice(clip, volume, pitch, loop, delay);

    void StartVoice(AudioClip clip, float volume, float pitch, bool loop, float delay)
    {
        // A paused voice is stopped too, so the new clip never starts on top of a suspended one.
        if (isPlaying || isPausing) audioSource.Stop();
        audioSource.clip = clip;
        audioSource.loop = loop;
        audioSource.volume = volume;
        fade_DefaultVolume = volume;
        audioSource.pitch = pitch;
        audioSource.voiceEnabled = true;
        // A drawn or given delay of 0 or below, such as -0.2, takes the immediate start.
        if (delay > 0f) audioSource.PlayDelayed(delay); else audioSource.Play();
        // The source counts as playing from here, even during a delay. isLock is left alone, so a
        // locked source returns to held when the clip ends.
        isFree = false; isPlaying = true; isPausing = false;
    }

    // ---- end of clip

    protected override void Update()
    {
        // the clip ended, or the voice was stopped from outside
        if (!isFree && isPlaying && audioSource != null && !audioSource.isPlaying) Stop();
    }
}
