using Linewright.Runtime.Audio;
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Game.Tests.Audio;

public class PlaybackTests
{
    [Fact]
    public void ASoundWhoseClipIsNotLoadedPlaysNothingStartsLoadingAndPlaysOnTheNextRequest()
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 2);
        var clip = AudioFixture.Clip("late", loaded: false);
        f.Sound("Late", "SFX", clip);
        f.Build();

        Assert.Null(AudioLightweightManager.Play(f.Id("Late")));
        Assert.Equal(ClipLoadState.Loaded, clip.loadState);
        Assert.Empty(f.BusOf("SFX").AudioSourceScrs);

        Assert.NotNull(AudioLightweightManager.Play(f.Id("Late")));
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    public void ARandomClipListPlaysOnlyWhenEveryClipIsLoaded(bool firstLoaded, bool secondLoaded, bool plays)
    {
        var entry = new AudioSoundInfo
        {
            randomizeClip = true,
            audioClips = new[] { AudioFixture.Clip("a", loaded: firstLoaded), AudioFixture.Clip("b", loaded: secondLoaded) },
        };
        Assert.Equal(plays, AudioLightweightManager.CanPlayAudioClip(entry));
    }

    [Fact]
    public void AStreamingClipPlaysBeforeItsDataIsLoadedAndAnEmptyClipListNeverPlays()
    {
        Assert.True(AudioLightweightManager.CanPlayAudioClip(AudioFixture.Clip("music", loaded: false, type: ClipLoadType.Streaming)));
        Assert.False(AudioLightweightManager.CanPlayAudioClip(new AudioSoundInfo { randomizeClip = true, audioClips = Array.Empty<AudioClip>() }));
        Assert.False(AudioLightweightManager.CanPlayAudioClip((AudioSoundInfo)null));
    }

    [Fact]
    public void AClipWhoseFileIsMissingFailsAndIsAskedToLoadAgainOnTheNextRequest()
    {
        var clip = new AudioClip("gone", "/nonexistent/gone.wav");
        AudioLightweightManager.LoadClip(clip);
        Assert.Equal(ClipLoadState.Failed, clip.loadState);
        Assert.False(AudioLightweightManager.CanPlayAudioClip(clip));
        AudioLightweightManager.LoadClip(clip);
        Assert.Equal(ClipLoadState.Failed, clip.loadState);
    }

    [Fact]
    public void TheVoiceGetsTheEntryClipVolumePitchLoopAndDelay()
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 1);
        var e = f.Sound("Pop", "SFX", AudioFixture.Clip("pop"), volume: 0.7f, loop: true);
        e.pitch = 1.2f;
        e.delay = 0.25f;
        f.Build();

        var voice = AudioFixture.VoiceOf(AudioLightweightManager.Play(f.Id("Pop")));

        Assert.Same(e.audioClip, voice.Clip);
        Assert.Equal(0.7f, voice.Volume, 4);
        Assert.Equal(1.2f, voice.Pitch, 4);
        Assert.True(voice.Loop);
        Assert.Equal(0.25f, voice.LastDelay, 4);
    }

    [Fact]
    public void PauseThenResumeContinuesTheSameSoundAndThePausedTimeDoesNotCount()
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 1);
        f.Sound("Pop", "SFX", AudioFixture.Clip("pop", 1f));
        f.Build();
        var s = AudioLightweightManager.Play(f.Id("Pop"));
        f.Seconds(0.5f);

        Assert.True(s.Pause());
        Assert.False(s.Pause());
        Assert.True(s.IsPausing);
        f.Seconds(2f);
        Assert.False(s.IsFree);

        Assert.True(s.Resume());
        Assert.False(s.Resume());
        var voice = AudioFixture.VoiceOf(s);
        Assert.Equal(1, voice.PlayCount);
        f.Seconds(0.3f);
        Assert.True(s.IsPlaying);
        f.Seconds(0.4f);
        Assert.True(s.IsFree);
    }

    [Fact]
    public void PauseAndResumeRefuseAFreeSource()
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 1, preset: 1);
        f.Build();
        var s = f.BusOf("SFX").AudioSourceScrs[0];
        Assert.False(s.Pause());
        Assert.False(s.Resume());
    }

    [Fact]
    public void StopBusByNameStopsEverySoundOfThatBusOnly()
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 2);
        f.Bus("UI", max: 2, group: f.Interface);
        f.Sound("Pop", "SFX", AudioFixture.Clip("pop", 10f));
        f.Sound("Click", "UI", AudioFixture.Clip("click", 10f));
        f.Build();
        var a = AudioLightweightManager.Play(f.Id("Pop"));
        var b = AudioLightweightManager.Play(f.Id("Pop"));
        var ui = AudioLightweightManager.Play(f.Id("Click"));

        AudioLightweightManager.Stop_Bus("SFX");

        Assert.True(a.IsFree);
        Assert.True(b.IsFree);
        Assert.True(ui.IsPlaying);
    }

    [Theory]
    [InlineData("Nope")]
    [InlineData("sfx")]
    [InlineData("")]
    [InlineData(null)]
    public void StopBusWithANameNoBusHasDoesNothing(string name)
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 2);
        f.Sound("Pop", "SFX", AudioFixture.Clip("pop", 10f));
        f.Build();
        var s = AudioLightweightManager.Play(f.Id("Pop"));

        AudioLightweightManager.Stop_Bus(name);

        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void StaticCallsDoNothingWhileNoManagerIsRegistered()
    {
        using var f = new AudioFixture(); // a game, but no audio built into it
        Assert.Null(AudioLightweightManager.Play(new AudioSoundIdentify("UI", "Click")));
        AudioLightweightManager.Stop(new AudioSoundIdentify("UI", "Click"));
        AudioLightweightManager.Stop_Bus("SFX");
    }

    [Fact]
    public void StopByIdentifyStopsTheSourcesPlayingItsClipAndLeavesOtherSounds()
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 4);
        f.Sound("Boom", "SFX", AudioFixture.Clip("boom", 10f));
        f.Sound("Pop", "SFX", AudioFixture.Clip("pop", 10f));
        f.Build();
        var boom1 = AudioLightweightManager.Play(f.Id("Boom"));
        var boom2 = AudioLightweightManager.Play(f.Id("Boom"));
        var pop = AudioLightweightManager.Play(f.Id("Pop"));

        AudioLightweightManager.Stop(f.Id("Boom"));

        Assert.True(boom1.IsFree);
        Assert.True(boom2.IsFree);
        Assert.True(pop.IsPlaying);
    }

    [Fact]
    public void StopByIdentifyAlsoStopsASoundThatDrewItsClipFromAList()
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 4);
        var e = f.Sound("Draw", "SFX", null);
        e.randomizeClip = true;
        e.audioClips = new[] { AudioFixture.Clip("d1", 10f), AudioFixture.Clip("d2", 10f) };
        f.Build();
        var sources = Enumerable.Range(0, 4).Select(_ => AudioLightweightManager.Play(f.Id("Draw"))).ToArray();

        AudioLightweightManager.Stop(f.Id("Draw"));

        Assert.All(sources, s => Assert.True(s.IsFree));
    }
}
