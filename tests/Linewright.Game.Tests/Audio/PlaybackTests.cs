/*
 * Checks the life of a sound on the lightweight manager, from the test whether its clip can play,
 * through the settings its voice receives, to pausing, resuming and stopping. Time passes only
 * when the fixture's Seconds or Frames is called, so the tests decide exactly when a clip ends. A
 * source is free once its sound has ended or was stopped, while a paused source remains occupied.
 */
using Linewright.Runtime.Audio;
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Game.Tests.Audio;

public class PlaybackTests
{
    [Fact]
    public void A_sound_whose_clip_is_not_loaded_plays_nothing_starts_loading_and_plays_on_the_next_request()
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 2);
        var clip = AudioFixture.Clip("late", loaded: false);
        f.Sound("Late", "SFX", clip);
        f.Build();

        Assert.Null(AudioLightweightManager.Play(f.Id("Late")));
        Assert.Equal(ClipLoadState.Loaded, clip.loadState);
        // No source may be taken for a request that plays nothing.
        Assert.Empty(f.BusOf("SFX").AudioSourceScrs);

        Assert.NotNull(AudioLightweightManager.Play(f.Id("Late")));
    }

    /// <summary>
    /// One clip that is not loaded is enough to refuse the whole list, since the random draw could
    /// land on it.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    public void A_random_clip_list_plays_only_when_every_clip_is_loaded(bool firstLoaded, bool secondLoaded, bool plays)
    {
        var entry = new AudioSoundInfo
        {
            randomizeClip = true,
            audioClips = new[] { AudioFixture.Clip("a", loaded: firstLoaded), AudioFixture.Clip("b", loaded: secondLoaded) },
        };
        Assert.Equal(plays, AudioLightweightManager.CanPlayAudioClip(entry));
    }

    [Fact]
    public void A_streaming_clip_plays_before_its_data_is_loaded_and_an_empty_clip_list_never_plays()
    {
        // A streaming clip is read while it plays, so it does not have to be loaded beforehand.
        Assert.True(AudioLightweightManager.CanPlayAudioClip(AudioFixture.Clip("music", loaded: false, type: ClipLoadType.Streaming)));
        Assert.False(AudioLightweightManager.CanPlayAudioClip(new AudioSoundInfo { randomizeClip = true, audioClips = Array.Empty<AudioClip>() }));
        // The cast picks the overload for an entry; a bare null would fit the one for a clip as
        // well.
        Assert.False(AudioLightweightManager.CanPlayAudioClip((AudioSoundInfo)null));
    }

    [Fact]
    public void A_clip_whose_file_is_missing_fails_and_is_asked_to_load_again_on_the_next_request()
    {
        var clip = new AudioClip("gone", "/nonexistent/gone.wav");
        AudioLightweightManager.LoadClip(clip);
        Assert.Equal(ClipLoadState.Failed, clip.loadState);
        Assert.False(AudioLightweightManager.CanPlayAudioClip(clip));
        // Failed is not a final state that throws: asking again is allowed, and with the file
        // still missing it ends in Failed once more.
        AudioLightweightManager.LoadClip(clip);
        Assert.Equal(ClipLoadState.Failed, clip.loadState);
    }

    [Fact]
    public void The_voice_gets_the_entry_clip_volume_pitch_loop_and_delay()
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 1);
        var e = f.Sound("Pop", "SFX", AudioFixture.Clip("pop"), volume: 0.7f, loop: true);
        // Changed after the entry was added but before Build and Play, so the voice has to read
        // the values from the entry.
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
    public void Pause_then_resume_continues_the_same_sound_and_the_paused_time_does_not_count()
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 1);
        // The clip lasts 1 second. It plays 0.5 s, is paused for 2 s, then plays 0.3 s, which
        // makes 0.8 s and is still running; 0.4 s more makes 1.2 s and it has ended.
        f.Sound("Pop", "SFX", AudioFixture.Clip("pop", 1f));
        f.Build();
        var s = AudioLightweightManager.Play(f.Id("Pop"));
        f.Seconds(0.5f);

        Assert.True(s.Pause());
        // A second Pause changes nothing and says so with false; Resume below behaves the same
        // way.
        Assert.False(s.Pause());
        Assert.True(s.IsPausing);
        f.Seconds(2f);
        // The pause lasted longer than the whole clip, yet the source must not be handed to
        // another sound.
        Assert.False(s.IsFree);

        Assert.True(s.Resume());
        Assert.False(s.Resume());
        var voice = AudioFixture.VoiceOf(s);
        // The voice was started once, so Resume continued it and did not play it from the
        // beginning.
        Assert.Equal(1, voice.PlayCount);
        f.Seconds(0.3f);
        Assert.True(s.IsPlaying);
        f.Seconds(0.4f);
        Assert.True(s.IsFree);
    }

    [Fact]
    public void Pause_and_resume_refuse_a_free_source()
    {
        using var f = new AudioFixture();
        // The preset makes a source exist after Build without playing anything, which gives the
        // test a free source to work with.
        f.Bus("SFX", max: 1, preset: 1);
        f.Build();
        var s = f.BusOf("SFX").AudioSourceScrs[0];
        Assert.False(s.Pause());
        Assert.False(s.Resume());
    }

    [Fact]
    public void Stop_Bus_by_name_stops_every_sound_of_that_bus_only()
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

        // Two sounds share this bus, so stopping only the first one found would fail the test.
        AudioLightweightManager.Stop_Bus("SFX");

        Assert.True(a.IsFree);
        Assert.True(b.IsFree);
        Assert.True(ui.IsPlaying);
    }

    /// <summary>
    /// "sfx" is in the list because bus names are matched with case: it must not reach "SFX". Null
    /// and the empty name are ignored without an exception.
    /// </summary>
    [Theory]
    [InlineData("Nope")]
    [InlineData("sfx")]
    [InlineData("")]
    [InlineData(null)]
    public void Stop_Bus_with_a_name_no_bus_has_does_nothing(string name)
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 2);
        f.Sound("Pop", "SFX", AudioFixture.Clip("pop", 10f));
        f.Build();
        var s = AudioLightweightManager.Play(f.Id("Pop"));

        AudioLightweightManager.Stop_Bus(name);

        Assert.True(s.IsPlaying);
    }

    /// <summary>
    /// With no manager to work on, Play gives null and the stopping calls return without throwing.
    /// </summary>
    [Fact]
    public void Static_calls_do_nothing_while_no_manager_is_registered()
    {
        using var f = new AudioFixture(); // a game, but no audio built into it
        Assert.Null(AudioLightweightManager.Play(new AudioSoundIdentify("UI", "Click")));
        AudioLightweightManager.Stop(new AudioSoundIdentify("UI", "Click"));
        AudioLightweightManager.Stop_Bus("SFX");
    }

    [Fact]
    public void Stop_by_identify_stops_the_sources_playing_its_clip_and_leaves_other_sounds()
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 4);
        f.Sound("Boom", "SFX", AudioFixture.Clip("boom", 10f));
        f.Sound("Pop", "SFX", AudioFixture.Clip("pop", 10f));
        f.Build();
        var boom1 = AudioLightweightManager.Play(f.Id("Boom"));
        var boom2 = AudioLightweightManager.Play(f.Id("Boom"));
        var pop = AudioLightweightManager.Play(f.Id("Pop"));

        // An identify names a sound and not one playing source, so both copies have to stop.
        AudioLightweightManager.Stop(f.Id("Boom"));

        Assert.True(boom1.IsFree);
        Assert.True(boom2.IsFree);
        Assert.True(pop.IsPlaying);
    }

    [Fact]
    public void Stop_by_identify_also_stops_a_sound_that_drew_its_clip_from_a_list()
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 4);
        // The entry has no single clip; its clips come from the list set below. Stop therefore has
        // to compare the sources with that list.
        var e = f.Sound("Draw", "SFX", null);
        e.randomizeClip = true;
        e.audioClips = new[] { AudioFixture.Clip("d1", 10f), AudioFixture.Clip("d2", 10f) };
        f.Build();
        // The bus has room for four, so no play takes over an earlier source. The draws may repeat
        // a clip, and the test does not depend on which ones come up.
        var sources = Enumerable.Range(0, 4).Select(_ => AudioLightweightManager.Play(f.Id("Draw"))).ToArray();

        AudioLightweightManager.Stop(f.Id("Draw"));

        Assert.All(sources, s => Assert.True(s.IsFree));
    }
}
