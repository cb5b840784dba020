/*
 * Checks how an audio bus hands out its sources: when it makes a new one, when it takes over a
 * busy one, when it refuses, and what makes a source free again. A test first declares buses and
 * sounds on an AudioFixture, then calls Build, and only after that plays by id through the static
 * AudioLightweightManager. Clips of 10 seconds keep sources busy for a whole test, while short
 * clips run out as the fixture advances game time.
 */
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Game.Tests.Audio;

public class SourcePoolTests
{
    [Fact]
    public void ABusWithoutPresetsMakesItsFirstSourceOnItsFirstSound()
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 3);
        f.Sound("Pop", "SFX", AudioFixture.Clip("pop"));
        f.Build();
        Assert.Empty(f.BusOf("SFX").AudioSourceScrs);

        var s = AudioLightweightManager.Play(f.Id("Pop"));

        Assert.Single(f.BusOf("SFX").AudioSourceScrs);
        Assert.Equal(0, s.Index);
        Assert.Equal("Audio Source 00", s.sceneObject.name);
    }

    /// <summary>
    /// With max 2 the first two plays create sources 0 and 1. Neither 10 second clip ends, so plays
    /// three to five must take over a busy source, at positions 1, 0 and 1. The takeover starts at
    /// 1, not at the oldest source.
    /// </summary>
    [Fact]
    public void AFullBusTakesOverPosition1FirstThenCycles()
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 2);
        f.Sound("Pop", "SFX", AudioFixture.Clip("pop", 10f));
        f.Build();

        var taken = Enumerable.Range(0, 5).Select(_ => AudioLightweightManager.Play(f.Id("Pop")).Index).ToArray();

        Assert.Equal(new[] { 0, 1, 1, 0, 1 }, taken);
        Assert.Equal(2, f.BusOf("SFX").AudioSourceScrs.Count);
    }

    [Fact]
    public void ATakenOverSourceCutsItsSoundAndStartsTheNewOne()
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 1);
        var a = f.Sound("A", "SFX", AudioFixture.Clip("a", 10f));
        var b = f.Sound("B", "SFX", AudioFixture.Clip("b", 10f));
        f.Build();
        var first = AudioLightweightManager.Play(f.Id("A"));
        f.Frames(3);

        var second = AudioLightweightManager.Play(f.Id("B"));

        Assert.Same(first, second);
        // A bus of one has only this source to take over, so the same object comes back. Its voice
        // must have been stopped at least once and now be playing B's clip.
        var voice = AudioFixture.VoiceOf(second);
        Assert.Same(b.audioClip, voice.Clip);
        Assert.True(voice.StopCount >= 1);
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void WithCanReplaceOffAFullBusyBusRefusesAndPlaysNothing()
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 2, canReplace: false);
        f.Sound("Pop", "SFX", AudioFixture.Clip("pop", 10f));
        f.Build();
        var one = AudioLightweightManager.Play(f.Id("Pop"));
        var two = AudioLightweightManager.Play(f.Id("Pop"));

        Assert.Null(AudioLightweightManager.Play(f.Id("Pop")));
        // Play counts of 1 show that the refused third call did not restart either busy source
        // behind its null result.
        Assert.Equal(1, AudioFixture.VoiceOf(one).PlayCount);
        Assert.Equal(1, AudioFixture.VoiceOf(two).PlayCount);
    }

    [Fact]
    public void ASourceIsFreeAgainOnceItsClipHasPlayedOutInGameTime()
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 1, canReplace: false);
        f.Sound("Pop", "SFX", AudioFixture.Clip("pop", 0.5f));
        f.Build();
        var s = AudioLightweightManager.Play(f.Id("Pop"));

        // The clip lasts 0.5 s: at 0.4 s it still plays, at 0.6 s it is over. Freeing the source
        // also clears its clip.
        f.Seconds(0.4f);
        Assert.True(s.IsPlaying);
        f.Seconds(0.2f);

        Assert.True(s.IsFree);
        Assert.False(s.IsPlaying);
        Assert.Null(s.AudioSource.clip);
    }

    [Fact]
    public void ALockedSourceIsNeverHandedOutEvenAfterItsSoundEndsUntilUnlocked()
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 1, preset: 1, canReplace: false);
        f.Sound("Pop", "SFX", AudioFixture.Clip("pop", 0.2f));
        f.Build();
        var s = AudioLightweightManager.Play(f.Id("Pop"));
        s.Lock();

        // 0.5 s outlasts the 0.2 s clip, so only the lock still holds the source. With max 1 and
        // replacing off, Play has nothing else to give and returns null.
        f.Seconds(0.5f);
        Assert.False(s.IsFree);
        Assert.Null(AudioLightweightManager.Play(f.Id("Pop")));

        s.Unlock();
        Assert.True(s.IsFree);
        Assert.Same(s, AudioLightweightManager.Play(f.Id("Pop")));
    }

    [Fact]
    public void ReleaseFreesAndUnlocksEverySource()
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 2);
        f.Sound("Pop", "SFX", AudioFixture.Clip("pop", 10f));
        f.Build();
        var s = AudioLightweightManager.Play(f.Id("Pop"));
        s.Lock();

        f.Manager.Release();

        Assert.True(s.IsFree);
        Assert.False(s.IsLock);
        Assert.False(AudioFixture.VoiceOf(s).IsPlaying);
    }

    [Fact]
    public void BusObjectsAreNamedAfterTheBusAndItsPosition()
    {
        using var f = new AudioFixture();
        f.Bus("BGM", max: 2);
        f.Bus("SFX", max: 2);
        f.Build();

        Assert.Equal("Audio Bus SFX 01", f.BusOf("SFX").sceneObject.name);
    }
}
