using Linewright.Runtime.Audio;

namespace MyManager.GameElements.AudioSystem.Lightweight;

/// <summary>One bus of the bus table: its name and id, its mixer group, its voice settings and its pool limits.</summary>
public sealed class AudioBusInfo
{
    public string name;
    public int id;
    public AudioMixerGroup audioMixerGroup;
    public bool byPassEffects;
    public bool byPassListenerEffects;
    public bool byPassReverbZones;
    public float stereoPan;
    public float spatialBlend;
    public float reverbZoneMix = 1f;
    public float dopplerLevel = 1f;
    public float spread = 1f;
    public AudioRolloffMode audioRolloffMode = AudioRolloffMode.Logarithmic;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    /// <summary>The pool grows on demand up to this many sources.</summary>
    public int maxAudioSource = 1;
    /// <summary>Sources made when the bus is built.</summary>
    public int preset_AudioSource;
    /// <summary>A full bus with no free source takes over a busy one.</summary>
    public bool canReplace = true;

    public string Name { get => name; set => name = value; }
    public int Id { get => id; set => id = value; }
    public AudioMixerGroup AudioMixerGroup { get => audioMixerGroup; set => audioMixerGroup = value; }
    public bool ByPassEffects { get => byPassEffects; set => byPassEffects = value; }
    public bool ByPassListenerEffects { get => byPassListenerEffects; set => byPassListenerEffects = value; }
    public bool ByPassReverbZones { get => byPassReverbZones; set => byPassReverbZones = value; }
    public float StereoPan { get => stereoPan; set => stereoPan = value; }
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = value; }
    public float ReverbZoneMix { get => reverbZoneMix; set => reverbZoneMix = value; }
    public float DopplerLevel { get => dopplerLevel; set => dopplerLevel = value; }
    public float Spread { get => spread; set => spread = value; }
    public AudioRolloffMode AudioRolloffMode { get => audioRolloffMode; set => audioRolloffMode = value; }
    public float MinDistance { get => minDistance; set => minDistance = value; }
    public float MaxDistance { get => maxDistance; set => maxDistance = value; }
    public int MaxAudioSource { get => maxAudioSource; set => maxAudioSource = value; }
    public int Preset_AudioSource { get => preset_AudioSource; set => preset_AudioSource = value; }
    public bool CanReplace { get => canReplace; set => canReplace = value; }

    /// <summary>Editor hook: the id follows the name.</summary>
    public void OnValueChange_Bus() => id = AudioNameHash.Of(name);
}
