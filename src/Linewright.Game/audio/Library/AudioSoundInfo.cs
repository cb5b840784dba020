/*
 * Holds the settings of one sound as plain public fields, each mirrored by a property that reads
 * and writes the same field without checks. AudioSourceScr reads the fields at every play request.
 * Its PlayAudioSource takes clip, volume, pitch and delay, either fixed or drawn, as the randomize
 * flags say, and its SetupAudioSource copies the groups whose override flag is set. The ids are
 * hashes of the names and change only when an OnValueChange method is called or the id is written
 * directly.
 */
using System.Numerics;
using Linewright.Runtime.Audio;
using Linewright.Runtime.Rendering;

namespace MyManager.GameElements.AudioSystem.Lightweight;

/// <summary>
/// One sound entry: the bus it plays on, one clip or a list to draw from, volume, pitch and start
/// delay (fixed or drawn from a range), and four optional override groups of the bus's voice settings.
/// </summary>
public sealed class AudioSoundInfo
{
    public string busName;
    /// <summary>
    /// Hash of busName as computed by OnValueChange_Bus; assigning busName alone leaves it as it
    /// was.
    /// </summary>
    public int busId;
    public string soundName;
    public int soundId;
    /// <summary>
    /// Read only by EditColor here, and flipped by Edit.
    /// </summary>
    public bool edit;
    /// <summary>
    /// True makes PlayAudioSource draw from audioClips and ignore audioClip; false does the
    /// reverse.
    /// </summary>
    public bool randomizeClip;
    public AudioClip audioClip;
    /// <summary>
    /// PlayAudioSource indexes this array without a check of its own, so AudioClipReadiness.CanPlay
    /// has to accept the entry first.
    /// </summary>
    public AudioClip[] audioClips;
    public bool loop;
    public bool randomizeVolume;
    /// <summary>
    /// X and Y are the two ends passed to AudioRandom.Range, drawn afresh for each play; volume is
    /// ignored while randomizeVolume is on.
    /// </summary>
    public Vector2 volumeRange = new(0f, 1f);
    public float volume = 1f;
    public bool randomizePitch;
    /// <summary>
    /// The default starts at 0, so turning on randomizePitch without setting a range draws from 0
    /// to 1 rather than around the fixed pitch of 1.
    /// </summary>
    public Vector2 pitchRange = new(0f, 1f);
    public float pitch = 1f;
    public bool randomizeDelay;
    /// <summary>Seconds.</summary>
    public Vector2 delayRange = new(0f, 1f);
    /// <summary>Seconds; 0 or less starts at once.</summary>
    public float delay;
    public bool overrideOutput;
    public AudioMixerGroup audioMixerGroup;
    /// <summary>
    /// The group is replaced as a whole: with this on, a flag left false below also overrides a
    /// true from the bus.
    /// </summary>
    public bool overrideByPass;
    public bool byPassEffects;
    public bool byPassListenerEffects;
    public bool byPassReverbZones;
    /// <summary>
    /// Covers pan, blend and reverb mix together, so set all three; an untouched stereoPan writes 0
    /// over the bus's value.
    /// </summary>
    public bool overrideMode;
    public float stereoPan;
    public float spatialBlend;
    public float reverbZoneMix = 1f;
    public bool override3D;
    public float dopplerLevel = 1f;
    public float spread = 1f;
    public AudioRolloffMode audioRolloffMode = AudioRolloffMode.Logarithmic;
    public float minDistance = 1f;
    public float maxDistance = 500f;

    public string BusName { get => busName; set => busName = value; }
    public int BusId { get => busId; set => busId = value; }
    public string SoundName { get => soundName; set => soundName = value; }
    public int SoundId { get => soundId; set => soundId = value; }
    public bool RandomizeClip { get => randomizeClip; set => randomizeClip = value; }
    public AudioClip AudioClip { get => audioClip; set => audioClip = value; }
    public AudioClip[] AudioClips { get => audioClips; set => audioClips = value; }
    public bool Loop { get => loop; set => loop = value; }
    public bool RandomizeVolume { get => randomizeVolume; set => randomizeVolume = value; }
    public Vector2 VolumeRange { get => volumeRange; set => volumeRange = value; }
    public float Volume { get => volume; set => volume = value; }
    public bool RandomizePitch { get => randomizePitch; set => randomizePitch = value; }
    public Vector2 PitchRange { get => pitchRange; set => pitchRange = value; }
    public float Pitch { get => pitch; set => pitch = value; }
    public bool RandomizeDelay { get => randomizeDelay; set => randomizeDelay = value; }
    public Vector2 DelayRange { get => delayRange; set => delayRange = value; }
    public float Delay { get => delay; set => delay = value; }
    public bool OverrideOutput { get => overrideOutput; set => overrideOutput = value; }
    public AudioMixerGroup AudioMixerGroup { get => audioMixerGroup; set => audioMixerGroup = value; }
    public bool OverrideByPass { get => overrideByPass; set => overrideByPass = value; }
    public bool ByPassEffects { get => byPassEffects; set => byPassEffects = value; }
    public bool ByPassListenerEffects { get => byPassListenerEffects; set => byPassListenerEffects = value; }
    public bool ByPassReverbZones { get => byPassReverbZones; set => byPassReverbZones = value; }
    public bool OverrideMode { get => overrideMode; set => overrideMode = value; }
    public float StereoPan { get => stereoPan; set => stereoPan = value; }
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = value; }
    public float ReverbZoneMix { get => reverbZoneMix; set => reverbZoneMix = value; }
    public bool Override3D { get => override3D; set => override3D = value; }
    public float DopplerLevel { get => dopplerLevel; set => dopplerLevel = value; }
    public float Spread { get => spread; set => spread = value; }
    public AudioRolloffMode AudioRolloffMode { get => audioRolloffMode; set => audioRolloffMode = value; }
    public float MinDistance { get => minDistance; set => minDistance = value; }
    public float MaxDistance { get => maxDistance; set => maxDistance = value; }

    // editing aids; no part in playing
    public void OnValueChange_Bus() => busId = AudioNameHash.Of(busName);
    /// <summary>
    /// Call after changing soundName, since neither the field nor the SoundName setter recomputes
    /// the id.
    /// </summary>
    public void OnValueChange_Name() => soundId = AudioNameHash.Of(soundName);
    public void Edit() => edit = !edit;
    /// <summary>
    /// Clears the flag, so EditColor is white afterwards and the next Edit call turns it grey.
    /// </summary>
    public void StartEdit() => edit = false;
    public Color EditColor => edit ? new Color(0.5f, 0.5f, 0.5f) : Color.White;
}
