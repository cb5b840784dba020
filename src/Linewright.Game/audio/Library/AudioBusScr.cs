/*
 * Plays sounds on a pool of AudioSourceScr clones. Initialized has to run first, because it sets
 * the bus settings and finds the manager whose template is cloned. The methods that start a sound
 * share one path: check that the clip can play, get a source from GetFree_AudioSourceScr, start
 * it, and return that source, or null if a step failed. The remaining playback methods pass one
 * command on to the sources already in the pool.
 */
using Linewright.Runtime.Audio;
using Linewright.Runtime.Scene;

namespace MyManager.GameElements.AudioSystem.Lightweight;

/// <summary>
/// One bus: its settings (shared with the bus table) and its pool of sources, which grows one
/// source at a time up to the bus's maximum and never shrinks. A full bus with no free source
/// takes over busy ones in turn, starting at position 1, when the bus allows it.
/// </summary>
public sealed class AudioBusScr : Component
{
    int index;
    /// <summary>
    /// The pool limit and canReplace are read from this object at each request, so a change to the
    /// table entry takes effect on the next sound.
    /// </summary>
    AudioBusInfo audioBusInfo;
    /// <summary>
    /// The position taken over last. With three busy sources the turns go 1, 2, 0, 1; with a single
    /// source it stays 0.
    /// </summary>
    int recycleIndex;
    readonly List<AudioSourceScr> audioSourceScrs = new();
    AudioLightweightManager manager;

    public int Index => index;
    public AudioBusInfo AudioBusInfo => audioBusInfo;
    public IReadOnlyList<AudioSourceScr> AudioSourceScrs => audioSourceScrs;

    public void Initialized(int index, AudioBusInfo info)
    {
        this.index = index;
        audioBusInfo = info;
        // The manager is looked up through the parents, so the bus must already sit below it. This
        // also has to come before the preset sources, which are cloned from the manager's
        // template.
        manager = GetComponentInParent<AudioLightweightManager>();
        // The format puts a space before at least two digits: bus "SFX" at index 3 becomes "Audio
        // Bus SFX 03".
        sceneObject.name = "Audio Bus " + info.name + index.ToString(" #00");
        audioSourceScrs.Clear();
        audioSourceScrs.Capacity = Math.Max(audioSourceScrs.Capacity, Math.Max(0, info.maxAudioSource));
        recycleIndex = 0;
        for (int i = 0; i < info.preset_AudioSource; i++) CreateAudioSourceScr();
    }

    // ---- every source

    public void Release() { foreach (var s in audioSourceScrs) s.Release(); }
    public void Lock() { foreach (var s in audioSourceScrs) s.Lock(); }
    public void Unlock() { foreach (var s in audioSourceScrs) s.Unlock(); }
    public void Pause() { foreach (var s in audioSourceScrs) s.Pause(); }
    public void Resume() { foreach (var s in audioSourceScrs) s.Resume(); }
    public void Stop() { foreach (var s in audioSourceScrs) s.Stop(); }
    public void StopFade() { foreach (var s in audioSourceScrs) s.StopFade(); }
    /// <summary>
    /// Relies on ClipLibrary giving one clip object per file name; free sources are passed over.
    /// </summary>
    public void Stop(AudioClip clip) { foreach (var s in audioSourceScrs) if (!s.IsFree) s.Stop(clip); }
    public void FadeTo(float volume, float duration = 0.5f, bool unscaleTime = false) { foreach (var s in audioSourceScrs) s.FadeTo(volume, duration, unscaleTime); }
    public void FadeIn(float duration = 0.5f, bool unscaleTime = false) { foreach (var s in audioSourceScrs) s.FadeIn(duration, unscaleTime); }
    public void FadeOut(float duration = 0.5f, bool unscaleTime = false, FadeBehaviour fadeBehaviour = FadeBehaviour.Stop) { foreach (var s in audioSourceScrs) s.FadeOut(duration, unscaleTime, fadeBehaviour); }

    // ---- starting a sound on a free source

    public AudioSourceScr Play(AudioSoundInfo entry)
    {
        // Checked before a source is requested, since that request may clone a new source or move
        // the take-over position. A sound that cannot play leaves the pool as it was.
        if (!AudioClipReadiness.CanPlay(entry)) return null;
        var s = GetFree_AudioSourceScr();
        // The source still belongs to the pool: once it is free or taken over, the same object can
        // carry another sound.
        return s != null && s.Play(entry) ? s : null;
    }

    public AudioSourceScr Play(AudioClip clip, float volume = 1f, float pitch = 1f, bool loop = false, float delay = 0f)
    {
        if (!AudioClipReadiness.CanPlay(clip)) return null;
        var s = GetFree_AudioSourceScr();
        return s != null && s.Play(clip, volume, pitch, loop, delay) ? s : null;
    }

    public AudioSourceScr FadeTo(AudioSoundInfo entry, float volume, float duration = 0.5f, bool unscaleTime = false)
    {
        if (!AudioClipReadiness.CanPlay(entry)) return null;
        var s = GetFree_AudioSourceScr();
        return s != null && s.FadeTo(entry, volume, duration, unscaleTime) ? s : null;
    }

    public AudioSourceScr FadeTo(AudioClip clip, float startVolume = 0f, float endVolume = 1f, float pitch = 1f, bool loop = false,
        float delay = 0f, float duration = 0.5f, bool unscaleTime = false)
    {
        if (!AudioClipReadiness.CanPlay(clip)) return null;
        var s = GetFree_AudioSourceScr();
        return s != null && s.FadeTo(clip, startVolume, endVolume, pitch, loop, delay, duration, unscaleTime) ? s : null;
    }

    public AudioSourceScr FadeIn(AudioSoundInfo entry, float duration = 0.5f, bool unscaleTime = false)
    {
        if (!AudioClipReadiness.CanPlay(entry)) return null;
        var s = GetFree_AudioSourceScr();
        return s != null && s.FadeIn(entry, duration, unscaleTime) ? s : null;
    }

    public AudioSourceScr FadeIn(AudioClip clip, float volume = 1f, float pitch = 1f, bool loop = false, float delay = 0f,
        float duration = 0.5f, bool unscaleTime = false)
    {
        if (!AudioClipReadiness.CanPlay(clip)) return null;
        var s = GetFree_AudioSourceScr();
        return s != null && s.FadeIn(clip, volume, pitch, loop, delay, duration, unscaleTime) ? s : null;
    }

    /// <summary>Fades every source out and brings the new sound in on a free (or taken-over) source.</summary>
    public AudioSourceScr Cross(AudioSoundInfo entry, float duration = 0.5f, bool unscaleTime = false, FadeBehaviour fadeBehaviour = FadeBehaviour.Stop)
    {
        // Checked before the fade-out, so a sound that cannot play does not silence the current
        // ones.
        if (!AudioClipReadiness.CanPlay(entry)) return null;
        // Has to come before the new sound starts, because it reaches the whole pool and would
        // fade the new sound out as well. If no source can be had afterwards, the old sounds fade
        // all the same and the result is null.
        FadeOut(duration, unscaleTime, fadeBehaviour);
        var s = GetFree_AudioSourceScr();
        return s != null && s.FadeIn(entry, duration, unscaleTime) ? s : null;
    }

    public AudioSourceScr Cross(AudioClip clip, float volume = 1f, float pitch = 1f, bool loop = false, float delay = 0f,
        float duration = 0.5f, bool unscaleTime = false, FadeBehaviour fadeBehaviour = FadeBehaviour.Stop)
    {
        if (!AudioClipReadiness.CanPlay(clip)) return null;
        // Same order as in the other Cross: fade the pool first, then start the new clip.
        FadeOut(duration, unscaleTime, fadeBehaviour);
        var s = GetFree_AudioSourceScr();
        return s != null && s.FadeIn(clip, volume, pitch, loop, delay, duration, unscaleTime) ? s : null;
    }

    // ---- the pool

    public AudioSourceScr CreateAudioSourceScr()
    {
        // The count before adding is the new source's position, so its index matches its place in
        // the list. The maximum is not checked here but in GetFree_AudioSourceScr.
        int next = audioSourceScrs.Count;
        var obj = world.Clone(manager.AudioSourceScr_Prf.sceneObject, transform);
        var source = obj.GetComponent<AudioSourceScr>();
        source.Initialized(next, this);
        audioSourceScrs.Add(source);
        return source;
    }

    public AudioSourceScr GetFree_AudioSourceScr()
    {
        // Reuse comes before growth, and growth before take-over. With a maximum of 2 and both
        // sources busy, a third request takes position 1 and a fourth position 0.
        foreach (var s in audioSourceScrs) if (s.IsFree) return s;
        if (audioSourceScrs.Count < audioBusInfo.maxAudioSource) return CreateAudioSourceScr();
        // The count check covers a bus with a maximum of 0 and no preset sources, where there is
        // nothing to take over.
        if (!audioBusInfo.canReplace || audioSourceScrs.Count == 0) return null;
        // take-over ignores the lock; the new play cuts the current sound
        recycleIndex = recycleIndex + 1 < audioSourceScrs.Count ? recycleIndex + 1 : 0;
        return audioSourceScrs[recycleIndex];
    }
}
