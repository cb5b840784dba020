/*
 * Checks how the game's volume settings become decibels on the mixer, and how the mixer's groups
 * then scale the voices that are playing. The conversion is tested alone first, then through the
 * setters of AudioManager, whose results are read back from the fixture's mixer by parameter name.
 * The later tests follow the gain down to a voice, with frames stepped between a change and the
 * reading where the voice is updated while playing.
 */
using Linewright.Game.Audio;
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Game.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// The formula is 20 * log10(linear), so 0.5 gives -6.0206. Zero has no logarithm and is mapped
    /// to -144 instead.
    /// </summary>
    [Theory]
    [InlineData(0f, -144f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.25f, -12.0412f)]
    [InlineData(1f, 0f)]
    public void LinearToDecibel(float linear, float db) =>
        Assert.Equal(db, AudioManager.LinearToDecibel(linear), 3);

    /// <summary>
    /// 2 is clamped to 1 and gives 0 dB; -1 is clamped to 0 and gives -144. The tiny 1e-9 gives 20
    /// * -9 = -180, so -144 is the value for zero and not a lower limit.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(-1f, -144f)]
    [InlineData(1e-9f, -180f)]
    [InlineData(0.5f, -6.0206f)]
    public void TheVolumeSettersClampBeforeConverting(float volume, float db)
    {
        using var f = new AudioFixture();
        f.Build();
        f.Game.SetVolume_SFXMixer(volume);
        Assert.True(f.Mixer.GetFloat("SFX_Vol", out var got));
        Assert.Equal(db, got, 3);
    }

    [Fact]
    public void DecibelToLinearInvertsTheConversionAboveTheFloor() =>
        Assert.Equal(0.5f, AudioManager.DecibelToLinear(AudioManager.LinearToDecibel(0.5f)), 5);

    [Fact]
    public void EachSetterDrivesItsOwnParameter()
    {
        using var f = new AudioFixture();
        f.Build();
        f.Game.SetVolume_MasterMixer(0.5f);
        f.Game.SetVolume_BGMMixer(0f);
        f.Game.SetVolume_UIMixer(0.25f);
        float Get(string p) { f.Mixer.GetFloat(p, out var v); return v; }
        Assert.Equal(-6.0206f, Get("Master_Vol"), 3);
        Assert.Equal(-144f, Get("BGM_Vol"), 3);
        // SFX was not set and has to stay at 0 dB; a setter that wrote to the wrong parameter
        // would show here.
        Assert.Equal(0f, Get("SFX_Vol"), 3);
        Assert.Equal(-12.0412f, Get("UI_Vol"), 3);
    }

    /// <summary>
    /// The earlier volume is not restored: 0.3 before the advertisement is still 0 dB after it. A
    /// caller that wants the old value back has to set it again.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void AfterAnAdvertisementTheMasterVolumeIsBackAt0DBWhateverItWas(float before)
    {
        using var f = new AudioFixture();
        f.Build();
        f.Game.SetVolume_MasterMixer(before);

        f.Game.PauseForAds();
        f.Mixer.GetFloat("Master_Vol", out var during);
        f.Game.ContinueForAds();
        f.Mixer.GetFloat("Master_Vol", out var after);

        Assert.Equal(-144f, during);
        Assert.Equal(0f, after);
    }

    [Fact]
    public void ASilencedGroupSilencesTheVoicesRoutedIntoItWhileTheyPlay()
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 2);
        f.Sound("Tune", "SFX", AudioFixture.Clip("tune", 20f), volume: 0.8f);
        f.Build();
        var voice = AudioFixture.VoiceOf(AudioLightweightManager.Play(f.Id("Tune")));
        Assert.Equal(0.8f, voice.Volume, 4);

        f.Game.PauseForAds();
        f.Frames(1);
        Assert.Equal(0f, voice.Volume);

        f.Game.ContinueForAds();
        f.Game.SetVolume_SFXMixer(0.5f);
        f.Frames(1);
        // The entry's 0.8 times the group's 0.5. The master adds nothing, as ContinueForAds put it
        // back at 0 dB.
        Assert.Equal(0.4f, voice.Volume, 4);
    }

    [Fact]
    public void AVoicePausedWhileItsGroupChangesResumesAtTheGroupsNewVolume()
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 1);
        f.Sound("Tune", "SFX", AudioFixture.Clip("tune", 20f), volume: 0.8f);
        f.Build();
        var s = AudioLightweightManager.Play(f.Id("Tune"));
        var voice = AudioFixture.VoiceOf(s);
        f.Frames(2);
        Assert.True(s.Pause());
        f.Frames(3);

        f.Game.SetVolume_SFXMixer(0.5f);
        f.Frames(3);
        // The volume is checked right after this with no frame in between, so Resume itself has to
        // hand the voice the group's new gain.
        Assert.True(s.Resume());
        Assert.Equal(0.4f, voice.Volume, 4);

        Assert.True(s.Pause());
        f.Game.SetVolume_SFXMixer(0.25f);
        f.Frames(3);
        // While paused the source already reports 0.8 * 0.25 = 0.2. The voice itself is not
        // examined until it plays again.
        Assert.Equal(0.2f, s.AudioSource.effectiveVolume, 4);
        Assert.True(s.Resume());
        f.Game.SetVolume_SFXMixer(1f);
        f.Frames(1);
        Assert.Equal(0.8f, voice.Volume, 4);
    }

    [Fact]
    public void TheClickSoundIsSilentOnTheFirstClickWhileItsClipLoadsThenPlays()
    {
        using var f = new AudioFixture();
        f.Bus("UI", max: 2, group: f.Interface);
        f.Sound("Click", "UI", AudioFixture.Clip("click", 0.1f, loaded: false));
        f.Build();
        f.Game.click_Sound = f.Id("Click");

        AudioManager.PlayClickSound();
        // The refused click must not even create a source on the bus.
        Assert.Empty(f.BusOf("UI").AudioSourceScrs);

        AudioManager.PlayClickSound();
        Assert.True(f.BusOf("UI").AudioSourceScrs[0].IsPlaying);
    }

    [Fact]
    public void ASecondAudioManagerIsNotRegistered()
    {
        using var f = new AudioFixture();
        f.Build();
        var second = f.World.CreateObject("Another").AddComponent<AudioManager>();
        Assert.NotSame(second, AudioManager.Instance);
        // The second manager stays alive as a component; it just does not replace the registered
        // instance.
        Assert.False(second.isDestroyed);
    }
}
