/*
 * Holds a list of sound entries, finds them by name, id or index, and plays them through the
 * registered manager. A plain operation looks up the first matching entry; a _Randomize one
 * collects all matches and lets Pick draw one. The entry then goes to the manager, which checks
 * its clips and chooses the bus. A failed lookup yields a null entry, which the manager accepts
 * and answers with null. Without a manager the play operations return null before any lookup or
 * draw.
 */
namespace MyManager.GameElements.AudioSystem.Lightweight;

/// <summary>
/// A group of sound entries. Entries that share a sound name (and so an id) are variants of one
/// sound: the plain lookups take the first, the _Randomize operations draw among all of them.
/// The play operations hand the entry to the registered manager.
/// </summary>
public sealed class AudioSoundAsset
{
    public string assetName;
    /// <summary>
    /// Stored separately from the name: setting either one does not update the other.
    /// </summary>
    public int assetId;
    /// <summary>
    /// Order matters, since the first of several variants is what the plain lookups return. Null
    /// slots are skipped by the searches.
    /// </summary>
    public AudioSoundInfo[] audioSoundInfos;

    /// <summary>
    /// Returns the array itself, so a change to its elements changes this asset.
    /// </summary>
    public AudioSoundInfo[] AudioSoundInfos => audioSoundInfos;
    public string AssetName { get => assetName; set => assetName = value; }
    public int AssetId { get => assetId; set => assetId = value; }

    /// <summary>
    /// Asked for anew on each use and not kept, so the asset follows whichever manager is
    /// registered at that moment.
    /// </summary>
    static AudioLightweightManager Manager => AudioLightweightManager.Registered;

    // ---- playing through the registered manager

    public AudioSourceScr Play(AudioSoundIdentify id) => Manager?.Play(GetAudioSoundInfo(id));
    public AudioSourceScr Play(string soundName) => Manager?.Play(GetAudioSoundInfo(soundName));
    public AudioSourceScr Play(int soundId) => Manager?.Play(GetAudioSoundInfo(soundId));
    /// <summary>
    /// With no manager, ?. skips the argument too, so no random number is used up. If the drawn
    /// variant is not loaded, it starts loading and nothing plays; no other variant is tried.
    /// </summary>
    public AudioSourceScr Play_Randomize(AudioSoundIdentify id) => Manager?.Play(Pick(GetAudioSoundInfos(id)));
    public AudioSourceScr Play_Randomize(string soundName) => Manager?.Play(Pick(GetAudioSoundInfos(soundName)));
    public AudioSourceScr Play_Randomize(int soundId) => Manager?.Play(Pick(GetAudioSoundInfos(soundId)));

    public AudioSourceScr FadeTo(AudioSoundIdentify id, float volume, float duration = 0.5f, bool unscaleTime = false) => Manager?.FadeTo(GetAudioSoundInfo(id), volume, duration, unscaleTime);
    public AudioSourceScr FadeTo(string soundName, float volume, float duration = 0.5f, bool unscaleTime = false) => Manager?.FadeTo(GetAudioSoundInfo(soundName), volume, duration, unscaleTime);
    public AudioSourceScr FadeTo(int soundId, float volume, float duration = 0.5f, bool unscaleTime = false) => Manager?.FadeTo(GetAudioSoundInfo(soundId), volume, duration, unscaleTime);
    public AudioSourceScr FadeTo_Randomize(AudioSoundIdentify id, float volume, float duration = 0.5f, bool unscaleTime = false) => Manager?.FadeTo(Pick(GetAudioSoundInfos(id)), volume, duration, unscaleTime);
    public AudioSourceScr FadeTo_Randomize(string soundName, float volume, float duration = 0.5f, bool unscaleTime = false) => Manager?.FadeTo(Pick(GetAudioSoundInfos(soundName)), volume, duration, unscaleTime);
    public AudioSourceScr FadeTo_Randomize(int soundId, float volume, float duration = 0.5f, bool unscaleTime = false) => Manager?.FadeTo(Pick(GetAudioSoundInfos(soundId)), volume, duration, unscaleTime);

    public AudioSourceScr FadeIn(AudioSoundIdentify id, float duration = 0.5f, bool unscaleTime = false) => Manager?.FadeIn(GetAudioSoundInfo(id), duration, unscaleTime);
    public AudioSourceScr FadeIn(string soundName, float duration = 0.5f, bool unscaleTime = false) => Manager?.FadeIn(GetAudioSoundInfo(soundName), duration, unscaleTime);
    public AudioSourceScr FadeIn(int soundId, float duration = 0.5f, bool unscaleTime = false) => Manager?.FadeIn(GetAudioSoundInfo(soundId), duration, unscaleTime);
    public AudioSourceScr FadeIn_Randomize(AudioSoundIdentify id, float duration = 0.5f, bool unscaleTime = false) => Manager?.FadeIn(Pick(GetAudioSoundInfos(id)), duration, unscaleTime);
    public AudioSourceScr FadeIn_Randomize(string soundName, float duration = 0.5f, bool unscaleTime = false) => Manager?.FadeIn(Pick(GetAudioSoundInfos(soundName)), duration, unscaleTime);
    public AudioSourceScr FadeIn_Randomize(int soundId, float duration = 0.5f, bool unscaleTime = false) => Manager?.FadeIn(Pick(GetAudioSoundInfos(soundId)), duration, unscaleTime);

    // ---- lookups

    public int GetLength_AudioSoundInfos() => audioSoundInfos?.Length ?? 0;

    /// <summary>
    /// An index outside the array gives null instead of an exception; a null slot gives null as
    /// well.
    /// </summary>
    public AudioSoundInfo GetAudioSoundInfo_Index(int index) =>
        audioSoundInfos == null || index < 0 || index >= audioSoundInfos.Length ? null : audioSoundInfos[index];

    /// <summary>
    /// Uses the SoundId property, which falls back to the hash of the name when the stored id is 0.
    /// </summary>
    public AudioSoundInfo GetAudioSoundInfo(AudioSoundIdentify id) => audioSoundInfos == null ? null : GetAudioSoundInfo(id.SoundId);

    public AudioSoundInfo GetAudioSoundInfo(int soundId)
    {
        if (audioSoundInfos == null) return null;
        foreach (var info in audioSoundInfos) if (info != null && info.soundId == soundId) return info;
        return null;
    }

    public AudioSoundInfo GetAudioSoundInfo(string soundName)
    {
        // An empty name finds nothing, even if an entry has no name.
        if (audioSoundInfos == null || string.IsNullOrEmpty(soundName)) return null;
        foreach (var info in audioSoundInfos) if (info != null && string.Equals(info.soundName, soundName, StringComparison.Ordinal)) return info;
        return null;
    }

    public AudioSoundInfo[] GetAudioSoundInfos(AudioSoundIdentify id) => GetAudioSoundInfos(id.SoundId);

    /// <summary>
    /// The null name tells Collect to match by id.
    /// </summary>
    public AudioSoundInfo[] GetAudioSoundInfos(int soundId) => Collect(soundId, null);

    /// <summary>
    /// Empty names must stop here: a null name passed on would make Collect match by id and return
    /// the entries with id 0.
    /// </summary>
    public AudioSoundInfo[] GetAudioSoundInfos(string soundName) =>
        string.IsNullOrEmpty(soundName) ? Array.Empty<AudioSoundInfo>() : Collect(0, soundName);

    /// <summary>
    /// Returns a new array in the order of the entries, or the shared empty array, never null, so
    /// Pick can read its length directly.
    /// </summary>
    AudioSoundInfo[] Collect(int soundId, string soundName)
    {
        if (audioSoundInfos == null) return Array.Empty<AudioSoundInfo>();
        // A non-null soundName switches to comparing names, and soundId is then ignored.
        bool Matches(AudioSoundInfo e) => e != null && (soundName == null ? e.soundId == soundId : string.Equals(e.soundName, soundName, StringComparison.Ordinal));
        // Counts first so that the array has the exact size. For ids 7, 9, null, 7 and a search
        // for 7, the count is 2 and the result holds the first and the last entry.
        int count = 0;
        foreach (var e in audioSoundInfos) if (Matches(e)) count++;
        if (count == 0) return Array.Empty<AudioSoundInfo>();
        var result = new AudioSoundInfo[count];
        int i = 0;
        // Must use the same test as the count, or the array would overflow or keep null slots.
        foreach (var e in audioSoundInfos) if (Matches(e)) result[i++] = e;
        return result;
    }

    /// <summary>
    /// The empty case must be caught first, as there is no valid index to draw. Three variants give
    /// index 0, 1 or 2; a single one is still drawn, which advances the random source.
    /// </summary>
    static AudioSoundInfo Pick(AudioSoundInfo[] variants) =>
        variants.Length == 0 ? null : variants[AudioRandom.Index(variants.Length)];
}
