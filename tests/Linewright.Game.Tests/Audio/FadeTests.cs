/*
 * Checks volume fades on one source and cross-fades between two pieces of music, with time
 * advanced by hand through AudioFixture. Most tests start a fade, run a set number of seconds and
 * then read the source's volume and state. Playing supplies a sound that is already running; tests
 * that depend on the size of the bus, or on how the sound starts, set up their own. Waits meant to
 * see a fade finished run past its length, so the last step is surely done.
 */
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Game.Tests.Audio;

public class FadeTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it. The 20 s clip outlasts the waits,
    /// so a sound that stops was stopped by a fade and did not simply end.
    /// </summary>
    static (AudioFixture f, AudioSourceScr s) Playing(float volume = 0.8f, float clipSeconds = 20f)
    {
        var f = new AudioFixture();
        f.Bus("SFX", max: 2);
        f.Sound("Tune", "SFX", AudioFixture.Clip("tune", clipSeconds), volume);
        f.Build();
        f.Frames(1);
        return (f, AudioLightweightManager.Play(f.Id("Tune")));
    }

    /// <summary>
    /// All three end at volume 0 and differ in what is left: None keeps the source playing
    /// silently, Pause holds it, and Stop gives it back as free.
    /// </summary>
    [Theory]
    [InlineData(FadeBehaviour.None, false, true, false)]
    [InlineData(FadeBehaviour.Pause, false, false, true)]
    [InlineData(FadeBehaviour.Stop, true, false, false)]
    public void AFadeOutReachesSilenceThenAppliesItsBehaviour(FadeBehaviour behaviour, bool free, bool playing, bool paused)
    {
        var (f, s) = Playing();
        using var _ = f;

        Assert.True(s.FadeOut(0.5f, false, behaviour));
        f.Seconds(0.6f);

        Assert.Equal(0f, s.AudioSource.volume);
        Assert.Equal(free, s.IsFree);
        Assert.Equal(playing, s.IsPlaying);
        Assert.Equal(paused, s.IsPausing);
    }

    [Fact]
    public void AFadeMovesTheVolumeInStepsOfGameTime()
    {
        var (f, s) = Playing(volume: 1f);
        using var _ = f;

        s.FadeTo(0f, 1f);
        f.Seconds(0.5f);

        // Half of a one-second fade from 1 to 0 is 0.5; the band allows three frames of 1/60 s
        // either way.
        Assert.InRange(s.AudioSource.volume, 0.45f, 0.55f);
    }

    [Fact]
    public void ANewFadeCancelsTheRunningOneAndStartsFromWhereItStood()
    {
        var (f, s) = Playing(volume: 1f);
        using var _ = f;
        s.FadeOut(1f, false, FadeBehaviour.Stop);
        f.Seconds(0.5f);
        float reached = s.AudioSource.volume;

        s.FadeTo(1f, 0.5f);
        // Runs past the end of the new fade and also past the moment the first would have
        // finished, so a first fade still alive would have stopped the sound by now.
        f.Seconds(1.5f);

        Assert.InRange(reached, 0.4f, 0.6f);
        Assert.Equal(1f, s.AudioSource.volume);
        Assert.True(s.IsPlaying); // the cancelled fade-out did not stop it
    }

    [Fact]
    public void StopFadeLeavesTheVolumeWhereItIsAndSkipsTheFadeOutBehaviour()
    {
        var (f, s) = Playing(volume: 1f);
        using var _ = f;
        s.FadeOut(1f);
        f.Seconds(0.25f);

        s.StopFade();
        float held = s.AudioSource.volume;
        // Well past the original end of the fade, so one that was still running would show as a
        // changed volume.
        f.Seconds(2f);

        Assert.Equal(held, s.AudioSource.volume);
        Assert.True(s.IsPlaying);
        Assert.Equal(0, s.RunningFadeCount);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void WithTheTimeScaleAt0OnlyRealTimeFadesMove(bool unscaleTime, float volumeAfter)
    {
        var (f, s) = Playing(volume: 1f);
        using var _ = f;
        f.World.Time.timeScale = 0f;
        f.Frames(1);

        s.FadeTo(0f, 0.5f, unscaleTime);
        // Twice the length of the fade: the real-time one has reached 0, while the one on game
        // time has not left 1.
        f.Seconds(1f);

        Assert.Equal(volumeAfter, s.AudioSource.volume);
    }

    [Fact]
    public void AFadeInRisesFrom0ToTheVolumeTheEntryGives()
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 1);
        f.Sound("Tune", "SFX", AudioFixture.Clip("tune", 20f), volume: 0.6f);
        f.Build();
        f.Frames(1);

        var s = AudioLightweightManager.Instance.FadeIn(f.Asset, "Tune", 0.5f);
        // Read before any frame has run, so the sound must start near silence and not at its full
        // 0.6.
        Assert.InRange(s.AudioSource.volume, 0f, 0.1f);
        f.Seconds(0.6f);

        Assert.Equal(0.6f, s.AudioSource.volume, 4);
    }

    [Fact]
    public void AZeroLengthFadeInLandsOnItsVolumeAtOnce()
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 1);
        f.Sound("Tune", "SFX", AudioFixture.Clip("tune", 20f), volume: 0.6f);
        f.Build();

        // No frame runs after this call, so the volume has to be set within the call itself.
        var s = AudioLightweightManager.FadeIn(f.Id("Tune"), 0f);

        Assert.Equal(0.6f, s.AudioSource.volume, 4);
    }

    [Fact]
    public void FadesOnAnIdleFreeSourceAreRefused()
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 1, preset: 1);
        f.Build();
        // The preset of 1 makes the bus create a source at Build, so there is one to take although
        // nothing has been played.
        var s = f.BusOf("SFX").AudioSourceScrs[0];

        Assert.False(s.FadeOut());
        Assert.False(s.FadeIn());
        Assert.False(s.FadeTo(0.5f));
    }

    [Fact]
    public void ACrossFadeOnABusOfTwoBringsTheNewMusicInOnTheOtherSource()
    {
        using var f = new AudioFixture();
        f.Bus("BGM", max: 2, group: f.Music);
        f.Sound("Old", "BGM", AudioFixture.Clip("old", 60f), volume: 0.8f, loop: true);
        f.Sound("New", "BGM", AudioFixture.Clip("new", 60f), volume: 0.7f, loop: true);
        f.Build();
        f.Frames(1);
        var old = AudioLightweightManager.Play(f.Id("Old"));
        f.Frames(2);

        // The bus has room for two, so the old music can fade out on its own source while the new
        // one rises on the other.
        var fresh = AudioLightweightManager.Cross(f.Id("New"));
        f.Seconds(0.25f);
        // Both are about half way here: 0.8 falling is near 0.4, and 0.7 rising is near 0.35.
        Assert.InRange(old.AudioSource.volume, 0.2f, 0.6f);
        Assert.InRange(fresh.AudioSource.volume, 0.2f, 0.6f);
        f.Seconds(0.35f);

        Assert.NotSame(old, fresh);
        // The old source is not just silent but given back, which leaves its place on the bus for
        // the next cross-fade.
        Assert.True(old.IsFree);
        Assert.True(fresh.IsPlaying);
        Assert.Equal(0.7f, fresh.AudioSource.volume, 4);
    }

    [Fact]
    public void ACrossFadeOnAFullBusOfOneTakesTheSourceOverAtOnce()
    {
        using var f = new AudioFixture();
        f.Bus("BGM", max: 1, group: f.Music);
        var oldEntry = f.Sound("Old", "BGM", AudioFixture.Clip("old", 60f), loop: true);
        var newEntry = f.Sound("New", "BGM", AudioFixture.Clip("new", 60f), volume: 0.7f, loop: true);
        f.Build();
        var old = AudioLightweightManager.Play(f.Id("Old"));

        // With a single place the two cannot overlap, so the same source must change over to the
        // new entry's clip and end at its volume, 0.7.
        var fresh = AudioLightweightManager.Cross(f.Id("New"));
        f.Seconds(0.6f);

        Assert.Same(old, fresh);
        Assert.Same(newEntry.audioClip, fresh.AudioSource.clip);
        Assert.True(fresh.IsPlaying);
        Assert.Equal(0.7f, fresh.AudioSource.volume, 4);
    }
}
