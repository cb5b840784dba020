/*
 * Checks how a source gets its output, mode and 3D settings from its bus, and how a sound entry
 * may replace them group by group. WithBus sets up a bus with distinctive values and room for one
 * source. Playing a second sound therefore takes over the source of the first, which shows whether
 * the overridden values are put back.
 */
using Linewright.Runtime.Audio;
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Game.Tests.Audio;

public class OverrideTests
{
    /// <summary>
    /// Returns before Build so that a test can still add sounds; each test has to call Build
    /// itself.
    /// </summary>
    static AudioFixture WithBus(out AudioBusInfo bus)
    {
        var f = new AudioFixture();
        bus = f.Bus("SFX", max: 1);
        bus.stereoPan = -0.5f; bus.spatialBlend = 0.2f; bus.reverbZoneMix = 0.9f;
        bus.byPassEffects = true;
        bus.dopplerLevel = 0.3f; bus.minDistance = 2f; bus.maxDistance = 50f; bus.audioRolloffMode = AudioRolloffMode.Linear;
        return f;
    }

    [Fact]
    public void ANewSourceStartsWithEveryBusValue()
    {
        using var f = WithBus(out _);
        f.Build();
        var v = f.BusOf("SFX").CreateAudioSourceScr().AudioSource;

        Assert.Equal(-0.5f, v.panStereo);
        Assert.Equal(0.9f, v.reverbZoneMix);
        Assert.True(v.bypassEffects);
        Assert.Equal(AudioRolloffMode.Linear, v.rolloffMode);
        Assert.Same(f.Effects, v.outputAudioMixerGroup);
    }

    [Fact]
    public void AfterASoundThatOverridesTheModeGroupAPlainSoundGetsTheBusValuesBack()
    {
        using var f = WithBus(out _);
        var loud = f.Sound("Wide", "SFX", AudioFixture.Clip("wide"));
        // The values are applied because overrideMode is set.
        loud.overrideMode = true; loud.stereoPan = 1f; loud.spatialBlend = 0.8f; loud.reverbZoneMix = 0f;
        f.Sound("Plain", "SFX", AudioFixture.Clip("plain"));
        f.Build();

        var v = AudioLightweightManager.Play(f.Id("Wide")).AudioSource;
        Assert.Equal((1f, 0.8f, 0f), (v.panStereo, v.spatialBlend, v.reverbZoneMix));
        // Looks past the source at its backend voice, to see that the pan was really passed on.
        Assert.Equal(1f, ((SilentVoice)v.Backend).Pan);

        // With max 1 this reuses the same source, so v now shows what the plain sound left in it.
        AudioLightweightManager.Play(f.Id("Plain"));
        Assert.Equal((-0.5f, 0.2f, 0.9f), (v.panStereo, v.spatialBlend, v.reverbZoneMix));
    }

    [Fact]
    public void OnlyTheOverriddenGroupsChangeAndEachIsPutBackOnItsOwn()
    {
        using var f = WithBus(out _);
        var e = f.Sound("Ui", "SFX", AudioFixture.Clip("ui"));
        // Two groups are switched on here, output and 3D. The mode and bypass groups are left to
        // the bus.
        e.overrideOutput = true; e.audioMixerGroup = f.Interface;
        e.override3D = true; e.dopplerLevel = 1f; e.minDistance = 5f; e.maxDistance = 9f; e.audioRolloffMode = AudioRolloffMode.Custom;
        var plain = f.Sound("Plain", "SFX", AudioFixture.Clip("plain"));
        f.Build();

        var v = AudioLightweightManager.Play(f.Id("Ui")).AudioSource;
        Assert.Same(f.Interface, v.outputAudioMixerGroup);
        Assert.Equal(AudioRolloffMode.Custom, v.rolloffMode);
        Assert.True(v.bypassEffects); // bypass group untouched: still the bus value
        Assert.Equal(-0.5f, v.panStereo);

        // The plain sound overrides nothing, so both groups must return to the bus values.
        AudioLightweightManager.Play(f.Id("Plain"));
        Assert.Same(f.Effects, v.outputAudioMixerGroup);
        Assert.Equal((0.3f, 2f, 50f, AudioRolloffMode.Linear), (v.dopplerLevel, v.minDistance, v.maxDistance, v.rolloffMode));
    }
}
