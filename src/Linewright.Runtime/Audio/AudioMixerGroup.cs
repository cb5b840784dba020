/*
 * Links a mixer's groups into a tree whose gain is worked out from the mixer's current parameters
 * on each read, never cached here.
 */
namespace Linewright.Runtime.Audio;

public sealed class AudioMixerGroup
{
    public readonly AudioMixer mixer;
    public readonly string name;
    public readonly AudioMixerGroup parent;
    public readonly string volumeParameter;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup parent, string volumeParameter)
    {
        this.mixer = mixer; this.name = name; this.parent = parent; this.volumeParameter = volumeParameter;
    }

    /// <summary>Linear gain of this group and all its parents.</summary>
    public float EffectiveGain
    {
        get
        {
            float gain = 1f;
            // A group at -20 dB under a parent at -20 dB gives 0.1 * 0.1 = 0.01; a null parameter
            // counts as 1.
            for (var g = this; g != null; g = g.parent) gain *= mixer.Gain(g.volumeParameter);
            return gain;
        }
    }

    public override string ToString() => name;
}
