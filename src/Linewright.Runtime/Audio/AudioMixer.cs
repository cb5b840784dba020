namespace Linewright.Runtime.Audio;

/// <summary>
/// Our own mixer: raylib has none. A group's gain is its exposed volume (decibels) times its
/// parent's, down to the master group; a voice routed into a group multiplies its volume by it.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>At or below this a group is silent (the game's floor is -144 dB).</summary>
    public const float SilenceDb = -144f;

    readonly List<AudioMixerGroup> groups = new();
    readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);

    /// <summary>Changes on every parameter write; voices re-apply their volume when it moves.</summary>
    public int version { get; private set; }

    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup parent = null, string volumeParameter = null)
    {
        var g = new AudioMixerGroup(this, name, parent, volumeParameter);
        groups.Add(g);
        if (volumeParameter != null) parameters.TryAdd(volumeParameter, 0f);
        version++;
        return g;
    }

    public AudioMixerGroup FindGroup(string name)
    {
        foreach (var g in groups) if (g.name == name) return g;
        return null;
    }

    /// <summary>Sets an exposed parameter in decibels; false when the mixer exposes no such name.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (parameter == null || !parameters.ContainsKey(parameter)) return false;
        parameters[parameter] = decibels;
        version++;
        return true;
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        if (parameter != null && parameters.TryGetValue(parameter, out decibels)) return true;
        decibels = 0f;
        return false;
    }

    internal float Gain(string parameter)
    {
        if (parameter == null || !parameters.TryGetValue(parameter, out var db)) return 1f;
        return db <= SilenceDb ? 0f : MathF.Pow(10f, db / 20f);
    }
}
