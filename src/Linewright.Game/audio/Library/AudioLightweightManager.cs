/*
 * Turns a sound identity, a sound entry or a bare clip into a call on one audio bus. The LateAwake
 * hook runs Initialized, which clones one bus per table entry into audioBusScrs; from then on a
 * position in that list stands for the same position in the bus table, and the bus lookups depend
 * on it. A request for a sound finds the asset, then the entry, checks that the clip data is
 * ready, finds the bus by the entry's busId and hands over. Nothing is thrown for an unknown
 * sound, an unknown bus or an unloaded clip: null travels down the chain and the caller receives
 * null. The static calls first fetch the registered manager and do nothing without one.
 */
using Linewright.Runtime.Audio;
using MyManager.Abstract;
using Linewright.Runtime.Scene;

namespace MyManager.GameElements.AudioSystem.Lightweight;

/// <summary>
/// The audio library's centre: builds one bus per entry of the bus table, resolves sounds by
/// asset and sound id, and offers play, cross-fade, fades, pause, resume, stop and locks on one
/// bus or all of them. The four calls the game makes (<see cref="Play(AudioSoundIdentify)"/>,
/// <see cref="Stop(AudioSoundIdentify)"/>, <see cref="Stop_Bus(string)"/>, <see cref="Cross(AudioSoundIdentify, float, bool, FadeBehaviour)"/>)
/// are static and act on the registered instance; everything else is called on an instance.
/// </summary>
public sealed class AudioLightweightManager : SingletonAbstract<AudioLightweightManager>
{
    /// <summary>
    /// Reported through IsInitialized and not consulted by the play or lookup code here, which goes
    /// by the contents of audioBusScrs instead.
    /// </summary>
    bool isInitialized;
    /// <summary>
    /// The lookups read this table afresh on each call but take the bus from the list built
    /// earlier. Reordering or replacing the table therefore needs a new Initialized_Buses, or a
    /// name will lead to another entry's bus.
    /// </summary>
    public AudioBusAsset audioBusAsset;
    /// <summary>
    /// Its whole scene object is cloned for each bus, so that object must carry the AudioBusScr
    /// component.
    /// </summary>
    public AudioBusScr audioBusScr_Prf;
    /// <summary>
    /// Parallel to audioBusAsset.audioBusInfos by index. Initialized_Buses alone fills it, and
    /// nothing may be inserted, removed or sorted without breaking BusAt.
    /// </summary>
    readonly List<AudioBusScr> audioBusScrs = new();
    /// <summary>
    /// Searched from the front, with null slots skipped, so of two assets with the same name or id
    /// the earlier one wins.
    /// </summary>
    public AudioSoundAsset[] audioSoundAssets;
    public AudioSourceScr audioSourceScr_Prf;

    public bool IsInitialized => isInitialized;
    /// <summary>
    /// Hands out the live list, not a copy: a rebuild empties and refills what the caller holds,
    /// and ends a running enumeration with an exception.
    /// </summary>
    public IReadOnlyList<AudioBusScr> AudioBusScrs => audioBusScrs;
    public AudioSourceScr AudioSourceScr_Prf { get => audioSourceScr_Prf; set => audioSourceScr_Prf = value; }

    /// <summary>
    /// The buses are built from this hook, so the bus table and the bus prefab must be assigned
    /// before it runs.
    /// </summary>
    protected override void LateAwake() => Initialized();
    protected override void LateStart() { }

    // ---- set-up

    public void Initialized()
    {
        // The flag is raised after the build, so an exception while cloning the first set of buses
        // leaves it false.
        Initialized_Buses();
        isInitialized = true;
    }

    /// <summary>One bus per table entry, bus i for entry i. Buses of an earlier build are left in place.</summary>
    public void Initialized_Buses()
    {
        // A missing table counts as zero entries: the loop is skipped and the prefab is not
        // touched.
        int n = audioBusAsset?.GetLength_AudioBusInfos() ?? 0;
        // Emptied so that the new buses start at index 0 again. Without this, rebuilding a table
        // of 3 would put the new buses at 3 to 5, and BusAt(0) would still return an old one.
        audioBusScrs.Clear();
        // Reserves room once for the whole table. The larger value is kept so that a smaller table
        // does not shrink the list: capacity 8 with 3 entries stays 8.
        audioBusScrs.Capacity = Math.Max(audioBusScrs.Capacity, n);
        for (int i = 0; i < n; i++)
        {
            var obj = world.Clone(audioBusScr_Prf.sceneObject, transform);
            var bus = obj.GetComponent<AudioBusScr>();
            // The bus learns its index and its table entry before it joins the list, so a bus
            // handed out by a lookup has been through its set-up.
            bus.Initialized(i, audioBusAsset.audioBusInfos[i]);
            // Added for each entry without exception. Leaving one out would shift the later buses
            // by one and pair them with the wrong entries.
            audioBusScrs.Add(bus);
        }
    }

    /// <summary>
    /// Passes the release on to each bus; the list and the initialized flag stay as they are, so
    /// lookups go on returning the same buses.
    /// </summary>
    public void Release() { foreach (var b in audioBusScrs) b.Release(); }

    // ---- lookups

    public AudioBusScr GetAudioBusScr(AudioBusIdentify id) => GetAudioBusScr(id.BusId);

    /// <summary>
    /// Finds the entry's position in the table and returns the bus at that position. The comparison
    /// is ordinal, so case counts, and the first of several equal names is taken.
    /// </summary>
    public AudioBusScr GetAudioBusScr(string busName)
    {
        var infos = audioBusAsset?.audioBusInfos;
        if (infos == null) return null;
        // Walks the table rather than the bus list, because the name is read from the entry and
        // the index is what links it to its bus.
        for (int i = 0; i < infos.Length; i++)
            if (infos[i] != null && string.Equals(infos[i].name, busName, StringComparison.Ordinal)) return BusAt(i);
        // Callers here use ?. on the result, so an unknown bus turns into a null source or no
        // action.
        return null;
    }

    /// <summary>
    /// Compares with the id stored in the entry, which is not the index: an entry at position 2 may
    /// have any id. The overload taking an AudioBusIdentify ends here too.
    /// </summary>
    public AudioBusScr GetAudioBusScr(int busId)
    {
        var infos = audioBusAsset?.audioBusInfos;
        if (infos == null) return null;
        for (int i = 0; i < infos.Length; i++)
            if (infos[i] != null && infos[i].id == busId) return BusAt(i);
        return null;
    }

    // a manager that never built (a second instance) has no buses to hand out
    AudioBusScr BusAt(int i) => i < audioBusScrs.Count ? audioBusScrs[i] : null;

    /// <summary>
    /// Goes through the AssetId property, not the field, so an identity that carries names alone is
    /// still found by the hash of its name.
    /// </summary>
    public AudioSoundAsset GetAudioSoundAsset(AudioSoundIdentify id) => GetAudioSoundAsset(id.AssetId);

    /// <summary>
    /// Compares the names themselves, ordinally, and does not involve the id.
    /// </summary>
    public AudioSoundAsset GetAudioSoundAsset(string assetName)
    {
        if (audioSoundAssets == null) return null;
        foreach (var a in audioSoundAssets) if (a != null && string.Equals(a.assetName, assetName, StringComparison.Ordinal)) return a;
        return null;
    }

    /// <summary>
    /// An id of 0 is searched for like any other number and finds an asset whose assetId is 0.
    /// </summary>
    public AudioSoundAsset GetAudioSoundAsset(int assetID)
    {
        if (audioSoundAssets == null) return null;
        foreach (var a in audioSoundAssets) if (a != null && a.assetId == assetID) return a;
        return null;
    }

    /// <summary>
    /// Two steps, asset then sound, and null if either is missing. The entry methods below accept
    /// that null, so callers need no check of their own. Where several entries share the id, this
    /// gives the first.
    /// </summary>
    AudioSoundInfo Resolve(AudioSoundIdentify id) => GetAudioSoundAsset(id.AssetId)?.GetAudioSoundInfo(id.SoundId);

    // ---- clips

    public static bool CanPlayAudioClip(AudioClip clip) => AudioClipReadiness.CanPlay(clip);
    /// <summary>
    /// An entry that draws its clip at random counts as ready when all the clips of its list are
    /// ready; an empty list is not ready.
    /// </summary>
    public static bool CanPlayAudioClip(AudioSoundInfo entry) => AudioClipReadiness.CanPlay(entry);
    /// <summary>
    /// Starts loading for a clip that is unloaded or has failed; one in another state is left
    /// alone, so repeated calls do not restart a load.
    /// </summary>
    public static void LoadClip(AudioClip clip) => AudioClipReadiness.Load(clip);
    /// <summary>
    /// Loads the single clip, or the whole list when the entry draws at random, since the choice is
    /// not known beforehand.
    /// </summary>
    public static void LoadClip(AudioSoundInfo entry) => AudioClipReadiness.Load(entry);
    /// <summary>
    /// Acts on a loaded clip; one whose load has not finished is not touched.
    /// </summary>
    public static void UnloadClip(AudioClip clip) => AudioClipReadiness.Unload(clip);
    public static void UnloadClip(AudioSoundInfo entry) => AudioClipReadiness.Unload(entry);

    /// <summary>Editor choice lists; nothing at run time.</summary>
    public static IEnumerable<string> GetBusNames() => null;
    /// <summary>
    /// Gives null, not an empty sequence, so a caller must test the result before enumerating it.
    /// </summary>
    public static IEnumerable<string> GetAssetNames() => null;
    public static IEnumerable<string> GetSoundNames(string assetName) => null;

    // ---- the game's calls, on the registered instance

    /// <summary>The current game's manager, if it has sound: a world without one plays nothing.</summary>
    internal static AudioLightweightManager Registered => GameWorld.CurrentServices.TryGet<AudioLightweightManager>();

    /// <summary>
    /// The manager is fetched once into m, so the lookup of the sound and the playing use the same
    /// instance. Null can mean no manager, unknown sound, unknown bus or data not loaded yet.
    /// </summary>
    public static AudioSourceScr Play(AudioSoundIdentify id) => Registered is { } m ? m.Play(m.Resolve(id)) : null;

    /// <summary>
    /// Resolves as Play does; the last three arguments go unchanged to the bus, which carries out
    /// the fade.
    /// </summary>
    public static AudioSourceScr Cross(AudioSoundIdentify id, float duration = 0.5f, bool unscaleTime = false, FadeBehaviour fadeBehaviour = FadeBehaviour.Stop) =>
        Registered is { } m ? m.Cross(m.Resolve(id), duration, unscaleTime, fadeBehaviour) : null;

    public static AudioSourceScr FadeTo(AudioSoundIdentify id, float volume, float duration = 0.5f, bool unscaleTime = false) =>
        Registered is { } m ? m.FadeTo(m.Resolve(id), volume, duration, unscaleTime) : null;

    public static AudioSourceScr FadeIn(AudioSoundIdentify id, float duration = 0.5f, bool unscaleTime = false) =>
        Registered is { } m ? m.FadeIn(m.Resolve(id), duration, unscaleTime) : null;

    /// <summary>
    /// Stops every source of the sound's bus that plays one of the sound's clips: the single clip,
    /// and every clip of the list when the entry draws its clip at random.
    /// </summary>
    public static void Stop(AudioSoundIdentify id)
    {
        // Without a manager, Resolve is skipped and entry is null, so the one test below covers
        // both cases and m can be used freely after it.
        var m = Registered;
        var entry = m?.Resolve(id);
        if (entry == null) return;
        // The bus comes from the entry, so the same clip playing on another bus goes on.
        var bus = m.GetAudioBusScr(entry.busId);
        if (bus == null) return;
        // Matching is by clip: another sound on this bus that uses the same clip stops as well.
        // The single clip is stopped even when the entry draws at random.
        if (entry.audioClip != null) bus.Stop(entry.audioClip);
        // The single clip was handled above and is left out here. With single clip A and list A,
        // B, null, the bus is asked to stop A once and then B.
        if (entry.randomizeClip && entry.audioClips != null)
            foreach (var c in entry.audioClips) if (c != null && !ReferenceEquals(c, entry.audioClip)) bus.Stop(c);
    }

    /// <summary>
    /// Static, and the only form that takes a name: C# does not allow an instance method with the
    /// same signature beside it. An unknown name gives a null bus, which the instance overload
    /// ignores.
    /// </summary>
    public static void Stop_Bus(string busName) { if (Registered is { } m) m.Stop_Bus(m.GetAudioBusScr(busName)); }

    public void Stop(AudioClip clip, AudioBusIdentify bus) => GetAudioBusScr(bus.BusId)?.Stop(clip);

    // ---- sound families: an entry (members 1-5) or a bare clip on a bus (members 6-8)

    public AudioSourceScr Play(AudioSoundInfo entry)
    {
        // Also catches a null entry: it cannot play, loading it does nothing, and null is
        // returned, so entry is not null below. For a list of three clips with one unloaded, this
        // call loads that one and plays nothing; a request after it has loaded goes through.
        if (!AudioClipReadiness.CanPlay(entry)) { AudioClipReadiness.Load(entry); return null; }
        return GetAudioBusScr(entry.busId)?.Play(entry);
    }
    /// <summary>
    /// The asset passed in decides; the asset part of the identity is not read.
    /// </summary>
    public AudioSourceScr Play(AudioSoundAsset asset, AudioSoundIdentify id) => asset == null ? null : Play(asset.GetAudioSoundInfo(id.SoundId));
    /// <summary>
    /// A null asset or an unknown name becomes a null entry, which the entry overload answers with
    /// null.
    /// </summary>
    public AudioSourceScr Play(AudioSoundAsset asset, string soundName) => Play(asset?.GetAudioSoundInfo(soundName));
    public AudioSourceScr Play(AudioSoundAsset asset, int soundId) => Play(asset?.GetAudioSoundInfo(soundId));
    /// <summary>
    /// Readiness is tested before the bus is looked up, so an unloaded clip starts loading even if
    /// the bus does not exist. With no entry to read from, volume, pitch, loop and delay come from
    /// the caller.
    /// </summary>
    public AudioSourceScr Play(AudioClip clip, AudioBusIdentify bus, float volume = 1f, float pitch = 1f, bool loop = false, float delay = 0f) =>
        Ready(clip) ? GetAudioBusScr(bus.BusId)?.Play(clip, volume, pitch, loop, delay) : null;
    public AudioSourceScr Play(AudioClip clip, string busName, float volume = 1f, float pitch = 1f, bool loop = false, float delay = 0f) =>
        Ready(clip) ? GetAudioBusScr(busName)?.Play(clip, volume, pitch, loop, delay) : null;
    public AudioSourceScr Play(AudioClip clip, int busId, float volume = 1f, float pitch = 1f, bool loop = false, float delay = 0f) =>
        Ready(clip) ? GetAudioBusScr(busId)?.Play(clip, volume, pitch, loop, delay) : null;

    public AudioSourceScr Cross(AudioSoundInfo entry, float duration = 0.5f, bool unscaleTime = false, FadeBehaviour fadeBehaviour = FadeBehaviour.Stop)
    {
        // The bus is not called until the clip is ready, so a cross-fade asked for too early
        // leaves what is playing there untouched.
        if (!AudioClipReadiness.CanPlay(entry)) { AudioClipReadiness.Load(entry); return null; }
        return GetAudioBusScr(entry.busId)?.Cross(entry, duration, unscaleTime, fadeBehaviour);
    }
    public AudioSourceScr Cross(AudioSoundAsset asset, AudioSoundIdentify id, float duration = 0.5f, bool unscaleTime = false, FadeBehaviour fadeBehaviour = FadeBehaviour.Stop) =>
        asset == null ? null : Cross(asset.GetAudioSoundInfo(id.SoundId), duration, unscaleTime, fadeBehaviour);
    public AudioSourceScr Cross(AudioSoundAsset asset, string soundName, float duration = 0.5f, bool unscaleTime = false, FadeBehaviour fadeBehaviour = FadeBehaviour.Stop) =>
        Cross(asset?.GetAudioSoundInfo(soundName), duration, unscaleTime, fadeBehaviour);
    public AudioSourceScr Cross(AudioSoundAsset asset, int soundId, float duration = 0.5f, bool unscaleTime = false, FadeBehaviour fadeBehaviour = FadeBehaviour.Stop) =>
        Cross(asset?.GetAudioSoundInfo(soundId), duration, unscaleTime, fadeBehaviour);
    /// <summary>
    /// The first number after the bus is the volume here, but the duration in the entry form.
    /// Cross(clip, bus, 2f) asks for volume 2, not for two seconds; name the argument to set the
    /// duration.
    /// </summary>
    public AudioSourceScr Cross(AudioClip clip, AudioBusIdentify bus, float volume = 1f, float pitch = 1f, bool loop = false, float delay = 0f,
        float duration = 0.5f, bool unscaleTime = false, FadeBehaviour fadeBehaviour = FadeBehaviour.Stop) =>
        Ready(clip) ? GetAudioBusScr(bus.BusId)?.Cross(clip, volume, pitch, loop, delay, duration, unscaleTime, fadeBehaviour) : null;
    public AudioSourceScr Cross(AudioClip clip, string busName, float volume = 1f, float pitch = 1f, bool loop = false, float delay = 0f,
        float duration = 0.5f, bool unscaleTime = false, FadeBehaviour fadeBehaviour = FadeBehaviour.Stop) =>
        Ready(clip) ? GetAudioBusScr(busName)?.Cross(clip, volume, pitch, loop, delay, duration, unscaleTime, fadeBehaviour) : null;
    public AudioSourceScr Cross(AudioClip clip, int busId, float volume = 1f, float pitch = 1f, bool loop = false, float delay = 0f,
        float duration = 0.5f, bool unscaleTime = false, FadeBehaviour fadeBehaviour = FadeBehaviour.Stop) =>
        Ready(clip) ? GetAudioBusScr(busId)?.Cross(clip, volume, pitch, loop, delay, duration, unscaleTime, fadeBehaviour) : null;

    /// <summary>
    /// Takes one volume, the one to fade to, whereas the clip forms below take a start and an end.
    /// </summary>
    public AudioSourceScr FadeTo(AudioSoundInfo entry, float volume, float duration = 0.5f, bool unscaleTime = false)
    {
        if (!AudioClipReadiness.CanPlay(entry)) { AudioClipReadiness.Load(entry); return null; }
        return GetAudioBusScr(entry.busId)?.FadeTo(entry, volume, duration, unscaleTime);
    }
    public AudioSourceScr FadeTo(AudioSoundAsset asset, AudioSoundIdentify id, float volume, float duration = 0.5f, bool unscaleTime = false) =>
        asset == null ? null : FadeTo(asset.GetAudioSoundInfo(id.SoundId), volume, duration, unscaleTime);
    public AudioSourceScr FadeTo(AudioSoundAsset asset, string soundName, float volume, float duration = 0.5f, bool unscaleTime = false) =>
        FadeTo(asset?.GetAudioSoundInfo(soundName), volume, duration, unscaleTime);
    public AudioSourceScr FadeTo(AudioSoundAsset asset, int soundId, float volume, float duration = 0.5f, bool unscaleTime = false) =>
        FadeTo(asset?.GetAudioSoundInfo(soundId), volume, duration, unscaleTime);
    /// <summary>
    /// FadeTo(clip, bus, 0.3f) starts at 0.3 and ends at the default 1; to end at 0.3, pass
    /// endVolume by name.
    /// </summary>
    public AudioSourceScr FadeTo(AudioClip clip, AudioBusIdentify bus, float startVolume = 0f, float endVolume = 1f, float pitch = 1f, bool loop = false,
        float delay = 0f, float duration = 0.5f, bool unscaleTime = false) =>
        Ready(clip) ? GetAudioBusScr(bus.BusId)?.FadeTo(clip, startVolume, endVolume, pitch, loop, delay, duration, unscaleTime) : null;
    public AudioSourceScr FadeTo(AudioClip clip, string busName, float startVolume = 0f, float endVolume = 1f, float pitch = 1f, bool loop = false,
        float delay = 0f, float duration = 0.5f, bool unscaleTime = false) =>
        Ready(clip) ? GetAudioBusScr(busName)?.FadeTo(clip, startVolume, endVolume, pitch, loop, delay, duration, unscaleTime) : null;
    public AudioSourceScr FadeTo(AudioClip clip, int busId, float startVolume = 0f, float endVolume = 1f, float pitch = 1f, bool loop = false,
        float delay = 0f, float duration = 0.5f, bool unscaleTime = false) =>
        Ready(clip) ? GetAudioBusScr(busId)?.FadeTo(clip, startVolume, endVolume, pitch, loop, delay, duration, unscaleTime) : null;

    /// <summary>
    /// Has no volume parameter; the bus receives the entry itself. The clip forms take the volume
    /// from the caller.
    /// </summary>
    public AudioSourceScr FadeIn(AudioSoundInfo entry, float duration = 0.5f, bool unscaleTime = false)
    {
        if (!AudioClipReadiness.CanPlay(entry)) { AudioClipReadiness.Load(entry); return null; }
        return GetAudioBusScr(entry.busId)?.FadeIn(entry, duration, unscaleTime);
    }
    public AudioSourceScr FadeIn(AudioSoundAsset asset, AudioSoundIdentify id, float duration = 0.5f, bool unscaleTime = false) =>
        asset == null ? null : FadeIn(asset.GetAudioSoundInfo(id.SoundId), duration, unscaleTime);
    public AudioSourceScr FadeIn(AudioSoundAsset asset, string soundName, float duration = 0.5f, bool unscaleTime = false) =>
        FadeIn(asset?.GetAudioSoundInfo(soundName), duration, unscaleTime);
    public AudioSourceScr FadeIn(AudioSoundAsset asset, int soundId, float duration = 0.5f, bool unscaleTime = false) =>
        FadeIn(asset?.GetAudioSoundInfo(soundId), duration, unscaleTime);
    public AudioSourceScr FadeIn(AudioClip clip, AudioBusIdentify bus, float volume = 1f, float pitch = 1f, bool loop = false, float delay = 0f,
        float duration = 0.5f, bool unscaleTime = false) =>
        Ready(clip) ? GetAudioBusScr(bus.BusId)?.FadeIn(clip, volume, pitch, loop, delay, duration, unscaleTime) : null;
    public AudioSourceScr FadeIn(AudioClip clip, string busName, float volume = 1f, float pitch = 1f, bool loop = false, float delay = 0f,
        float duration = 0.5f, bool unscaleTime = false) =>
        Ready(clip) ? GetAudioBusScr(busName)?.FadeIn(clip, volume, pitch, loop, delay, duration, unscaleTime) : null;
    public AudioSourceScr FadeIn(AudioClip clip, int busId, float volume = 1f, float pitch = 1f, bool loop = false, float delay = 0f,
        float duration = 0.5f, bool unscaleTime = false) =>
        Ready(clip) ? GetAudioBusScr(busId)?.FadeIn(clip, volume, pitch, loop, delay, duration, unscaleTime) : null;

    // a clip that cannot play yet starts loading and plays nothing this time
    static bool Ready(AudioClip clip)
    {
        // Streaming clips pass whatever their load state. A null clip fails here and is ignored by
        // Load, so it ends as false.
        if (AudioClipReadiness.CanPlay(clip)) return true;
        AudioClipReadiness.Load(clip);
        return false;
    }

    // ---- bus families: all buses, or one by object, identify, name or id (a missing bus is ignored)

    public void Lock_AllBus() { foreach (var b in audioBusScrs) b.Lock(); }
    /// <summary>
    /// The other single-bus forms look the bus up and end here, where ?. drops a missing one. The
    /// remaining families follow the same pattern.
    /// </summary>
    public void Lock_Bus(AudioBusScr bus) => bus?.Lock();
    public void Lock_Bus(AudioBusIdentify id) => Lock_Bus(GetAudioBusScr(id.BusId));
    public void Lock_Bus(string busName) => Lock_Bus(GetAudioBusScr(busName));
    public void Lock_Bus(int busId) => Lock_Bus(GetAudioBusScr(busId));

    /// <summary>
    /// The all-bus forms walk the built list, not the table, so they do nothing before the buses
    /// exist.
    /// </summary>
    public void Unlock_AllBus() { foreach (var b in audioBusScrs) b.Unlock(); }
    public void Unlock_Bus(AudioBusScr bus) => bus?.Unlock();
    public void Unlock_Bus(AudioBusIdentify id) => Unlock_Bus(GetAudioBusScr(id.BusId));
    public void Unlock_Bus(string busName) => Unlock_Bus(GetAudioBusScr(busName));
    public void Unlock_Bus(int busId) => Unlock_Bus(GetAudioBusScr(busId));

    public void Pause_AllBus() { foreach (var b in audioBusScrs) b.Pause(); }
    public void Pause_Bus(AudioBusScr bus) => bus?.Pause();
    public void Pause_Bus(AudioBusIdentify id) => Pause_Bus(GetAudioBusScr(id.BusId));
    public void Pause_Bus(string busName) => Pause_Bus(GetAudioBusScr(busName));
    public void Pause_Bus(int busId) => Pause_Bus(GetAudioBusScr(busId));

    public void Resume_AllBus() { foreach (var b in audioBusScrs) b.Resume(); }
    public void Resume_Bus(AudioBusScr bus) => bus?.Resume();
    public void Resume_Bus(AudioBusIdentify id) => Resume_Bus(GetAudioBusScr(id.BusId));
    public void Resume_Bus(string busName) => Resume_Bus(GetAudioBusScr(busName));
    public void Resume_Bus(int busId) => Resume_Bus(GetAudioBusScr(busId));

    public void Stop_AllBus() { foreach (var b in audioBusScrs) b.Stop(); }
    public void Stop_Bus(AudioBusScr bus) => bus?.Stop();
    public void Stop_Bus(AudioBusIdentify id) => Stop_Bus(GetAudioBusScr(id.BusId));
    /// <summary>
    /// The form by name is the static one among the game's calls above.
    /// </summary>
    public void Stop_Bus(int busId) => Stop_Bus(GetAudioBusScr(busId));

    public void StopFade_AllBus() { foreach (var b in audioBusScrs) b.StopFade(); }
    public void StopFade_Bus(AudioBusScr bus) => bus?.StopFade();
    public void StopFade_Bus(AudioBusIdentify id) => StopFade_Bus(GetAudioBusScr(id.BusId));
    public void StopFade_Bus(string busName) => StopFade_Bus(GetAudioBusScr(busName));
    public void StopFade_Bus(int busId) => StopFade_Bus(GetAudioBusScr(busId));

    /// <summary>
    /// Each bus receives the same target, not a share of its present volume: 0.3 is sent as 0.3 to
    /// all of them.
    /// </summary>
    public void FadeTo_AllBus(float volume, float duration = 0.5f, bool unscaleTime = false) { foreach (var b in audioBusScrs) b.FadeTo(volume, duration, unscaleTime); }
    public void FadeTo_Bus(AudioBusScr bus, float volume, float duration = 0.5f, bool unscaleTime = false) => bus?.FadeTo(volume, duration, unscaleTime);
    public void FadeTo_Bus(AudioBusIdentify id, float volume, float duration = 0.5f, bool unscaleTime = false) => FadeTo_Bus(GetAudioBusScr(id.BusId), volume, duration, unscaleTime);
    public void FadeTo_Bus(string busName, float volume, float duration = 0.5f, bool unscaleTime = false) => FadeTo_Bus(GetAudioBusScr(busName), volume, duration, unscaleTime);
    public void FadeTo_Bus(int busId, float volume, float duration = 0.5f, bool unscaleTime = false) => FadeTo_Bus(GetAudioBusScr(busId), volume, duration, unscaleTime);

    public void FadeIn_AllBus(float duration = 0.5f, bool unscaleTime = false) { foreach (var b in audioBusScrs) b.FadeIn(duration, unscaleTime); }
    public void FadeIn_Bus(AudioBusScr bus, float duration = 0.5f, bool unscaleTime = false) => bus?.FadeIn(duration, unscaleTime);
    public void FadeIn_Bus(AudioBusIdentify id, float duration = 0.5f, bool unscaleTime = false) => FadeIn_Bus(GetAudioBusScr(id.BusId), duration, unscaleTime);
    public void FadeIn_Bus(string busName, float duration = 0.5f, bool unscaleTime = false) => FadeIn_Bus(GetAudioBusScr(busName), duration, unscaleTime);
    public void FadeIn_Bus(int busId, float duration = 0.5f, bool unscaleTime = false) => FadeIn_Bus(GetAudioBusScr(busId), duration, unscaleTime);

    /// <summary>
    /// What happens at the end of the fade is chosen by fadeBehaviour, passed on to each bus;
    /// callers that leave it out get Stop.
    /// </summary>
    public void FadeOut_AllBus(float duration = 0.5f, bool unscaleTime = false, FadeBehaviour fadeBehaviour = FadeBehaviour.Stop) { foreach (var b in audioBusScrs) b.FadeOut(duration, unscaleTime, fadeBehaviour); }
    public void FadeOut_Bus(AudioBusScr bus, float duration = 0.5f, bool unscaleTime = false, FadeBehaviour fadeBehaviour = FadeBehaviour.Stop) => bus?.FadeOut(duration, unscaleTime, fadeBehaviour);
    public void FadeOut_Bus(AudioBusIdentify id, float duration = 0.5f, bool unscaleTime = false, FadeBehaviour fadeBehaviour = FadeBehaviour.Stop) => FadeOut_Bus(GetAudioBusScr(id.BusId), duration, unscaleTime, fadeBehaviour);
    public void FadeOut_Bus(string busName, float duration = 0.5f, bool unscaleTime = false, FadeBehaviour fadeBehaviour = FadeBehaviour.Stop) => FadeOut_Bus(GetAudioBusScr(busName), duration, unscaleTime, fadeBehaviour);
    public void FadeOut_Bus(int busId, float duration = 0.5f, bool unscaleTime = false, FadeBehaviour fadeBehaviour = FadeBehaviour.Stop) => FadeOut_Bus(GetAudioBusScr(busId), duration, unscaleTime, fadeBehaviour);
}
