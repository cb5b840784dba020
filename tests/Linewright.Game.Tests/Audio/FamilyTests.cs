/*
 * Checks that the different ways of addressing a bus or a sound lead to the same result. TwoBuses
 * starts one sound on bus A and one on bus B; a test then hands OnBus the five members of one
 * operation, and OnBus calls the one that the Address picks. ReachesA gives the expected outcome
 * for A, while B may change only under Address.All. TuneOnA and Start play the same roles for
 * sounds, with Member as the selector. Some of the members are static and work on the registered
 * manager, so the fixture has to be built before they are called.
 */
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Game.Tests.Audio;

/// <summary>
/// The library's operation families: every way of naming a bus reaches the same bus (and a name
/// that finds none is ignored), and every way of naming a sound starts the same entry.
/// </summary>
public class FamilyTests
{
    /// <summary>
    /// The first five values reach bus A. MissingName, MissingId and NoBus stand for an unknown
    /// name, a hash that no bus has and a null bus, and must change nothing.
    /// </summary>
    public enum Address { All, Scr, Identify, Name, Id, MissingName, MissingId, NoBus }

    /// <summary>
    /// The 20-second clips outlast the at most 1.5 seconds that the tests here simulate, so a
    /// source that becomes free was stopped and did not simply run out. The caller owns the
    /// returned fixture and has to dispose it.
    /// </summary>
    static (AudioFixture f, AudioSourceScr a, AudioSourceScr b) TwoBuses()
    {
        var f = new AudioFixture();
        f.Bus("A", max: 1);
        f.Bus("B", max: 1, group: f.Interface);
        f.Sound("InA", "A", AudioFixture.Clip("in-a", 20f));
        f.Sound("InB", "B", AudioFixture.Clip("in-b", 20f));
        f.Build();
        return (f, AudioLightweightManager.Play(f.Id("InA")), AudioLightweightManager.Play(f.Id("InB")));
    }

    /// <summary>Runs one member of a bus family against bus "A", chosen the way the address says.</summary>
    static void OnBus(AudioLightweightManager m, Address how,
        Action all, Action<AudioBusScr> scr, Action<AudioBusIdentify> identify, Action<string> name, Action<int> id)
    {
        // There is no default case: an Address without its own case would call nothing, and its
        // test run would check an untouched bus.
        switch (how)
        {
            case Address.All: all(); break;
            case Address.Scr: scr(m.GetAudioBusScr("A")); break;
            case Address.Identify: identify(new AudioBusIdentify("A")); break;
            case Address.Name: name("A"); break;
            case Address.Id: id(AudioNameHash.Of("A")); break;
            case Address.MissingName: name("Nope"); break;
            case Address.MissingId: id(AudioNameHash.Of("Nope")); break;
            // A null bus goes straight to the member, which has to ignore it without throwing.
            case Address.NoBus: scr(null); break;
        }
    }

    /// <summary>
    /// All counts as reaching A because A is one of the buses. For the three addresses that find no
    /// bus the result is false.
    /// </summary>
    static bool ReachesA(Address how) => how is Address.All or Address.Scr or Address.Identify or Address.Name or Address.Id;

    /// <summary>
    /// Built from the enum, so a new Address value gets a run in each theory that uses this. It
    /// then also needs a case in OnBus and, if it reaches A, a place in ReachesA.
    /// </summary>
    public static IEnumerable<object[]> Addresses() => Enum.GetValues<Address>().Select(a => new object[] { a });

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Pause_then_resume_reach_the_addressed_bus_only(Address how)
    {
        var (f, a, b) = TwoBuses();
        // A deconstruction cannot declare a using variable, so the fixture is bound to a second
        // local that disposes it when the test ends.
        using var _ = f;
        var m = f.Manager;
        // Pause_Bus appears four times, but each parameter of OnBus has its own delegate type,
        // which makes the compiler pick a different overload: bus, identify, name, then id.
        OnBus(m, how, m.Pause_AllBus, m.Pause_Bus, m.Pause_Bus, m.Pause_Bus, m.Pause_Bus);
        Assert.Equal(ReachesA(how), a.IsPausing);
        Assert.Equal(how == Address.All, b.IsPausing);

        OnBus(m, how, m.Resume_AllBus, m.Resume_Bus, m.Resume_Bus, m.Resume_Bus, m.Resume_Bus);
        // Holds for the missing addresses too: they paused nothing, so both sounds simply kept
        // playing.
        Assert.True(a.IsPlaying);
        Assert.True(b.IsPlaying);
    }

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Stop_reaches_the_addressed_bus_only(Address how)
    {
        var (f, a, b) = TwoBuses();
        using var _ = f;
        var m = f.Manager;
        // The overload that takes a name is static and has to be reached through the class; the
        // others go through the instance.
        OnBus(m, how, m.Stop_AllBus, m.Stop_Bus, m.Stop_Bus, AudioLightweightManager.Stop_Bus, m.Stop_Bus);
        Assert.Equal(ReachesA(how), a.IsFree);
        Assert.Equal(how == Address.All, b.IsFree);
    }

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Lock_and_unlock_reach_the_addressed_bus_only(Address how)
    {
        var (f, a, b) = TwoBuses();
        using var _ = f;
        var m = f.Manager;
        OnBus(m, how, m.Lock_AllBus, m.Lock_Bus, m.Lock_Bus, m.Lock_Bus, m.Lock_Bus);
        Assert.Equal(ReachesA(how), a.IsLock);
        Assert.Equal(how == Address.All, b.IsLock);

        OnBus(m, how, m.Unlock_AllBus, m.Unlock_Bus, m.Unlock_Bus, m.Unlock_Bus, m.Unlock_Bus);
        Assert.False(a.IsLock);
        Assert.False(b.IsLock);
    }

    [Theory]
    [MemberData(nameof(Addresses))]
    public void A_fade_reaches_the_addressed_bus_only_and_StopFade_holds_it(Address how)
    {
        var (f, a, b) = TwoBuses();
        using var _ = f;
        var m = f.Manager;
        // The target volume and the duration have to be bound first, hence lambdas. The two named
        // i differ in type: the first takes an identify, the second an id.
        OnBus(m, how, () => m.FadeTo_AllBus(0.2f, 1f), s => m.FadeTo_Bus(s, 0.2f, 1f), i => m.FadeTo_Bus(i, 0.2f, 1f),
            n => m.FadeTo_Bus(n, 0.2f, 1f), i => m.FadeTo_Bus(i, 0.2f, 1f));
        // Half of the one-second fade from 1 to 0.2; a straight line would be at 1 - 0.8 * 0.5 =
        // 0.6 here. The range checked below is wide enough not to tie the test to one curve.
        f.Seconds(0.5f);
        OnBus(m, how, m.StopFade_AllBus, m.StopFade_Bus, m.StopFade_Bus, m.StopFade_Bus, m.StopFade_Bus);
        float held = a.AudioSource.volume;
        // Long enough for a fade that was not held to finish at 0.2, so an unchanged volume shows
        // that StopFade took effect.
        f.Seconds(1f);

        if (ReachesA(how))
        {
            Assert.InRange(held, 0.3f, 0.9f); // part of the way down when it was held
            Assert.Equal(held, a.AudioSource.volume);
        }
        else Assert.Equal(1f, a.AudioSource.volume);
        // B is compared with its full volume of 1 and not with a held value, which is enough to
        // tell whether the fade touched it.
        Assert.Equal(how == Address.All, b.AudioSource.volume < 1f);
    }

    [Theory]
    [InlineData(FadeBehaviour.Stop, true, false)]
    [InlineData(FadeBehaviour.Pause, false, true)]
    public void FadeOut_by_name_silences_the_bus_then_applies_its_behaviour(FadeBehaviour behaviour, bool free, bool paused)
    {
        var (f, a, b) = TwoBuses();
        using var _ = f;
        f.Manager.FadeOut_Bus("A", 0.5f, false, behaviour);
        // Twice the length of the fade, so the behaviour at its end has been applied. Stop frees
        // the source; Pause keeps it occupied, so it is paused and not free.
        f.Seconds(1f);
        Assert.Equal(free, a.IsFree);
        Assert.Equal(paused, a.IsPausing);
        Assert.True(b.IsPlaying);
    }

    public enum Member { Entry, Identify, AssetAndIdentify, AssetAndName, AssetAndId }

    /// <summary>
    /// A new Member value is run without further changes here, but the last arm of Start would
    /// treat it as AssetAndId until it gets an arm of its own.
    /// </summary>
    public static IEnumerable<object[]> Members() => Enum.GetValues<Member>().Select(m => new object[] { m });

    /// <summary>The entry "Tune" on bus "A", named the way the member says.</summary>
    static AudioSourceScr Start(AudioFixture f, Member member,
        Func<AudioSoundInfo, AudioSourceScr> entry, Func<AudioSoundIdentify, AudioSourceScr> identify,
        Func<AudioSoundAsset, AudioSoundIdentify, AudioSourceScr> assetIdentify,
        Func<AudioSoundAsset, string, AudioSourceScr> assetName, Func<AudioSoundAsset, int, AudioSourceScr> assetId) => member switch
    {
        Member.Entry => entry(f.Asset.GetAudioSoundInfo("Tune")),
        Member.Identify => identify(f.Id("Tune")),
        Member.AssetAndIdentify => assetIdentify(f.Asset, f.Id("Tune")),
        Member.AssetAndName => assetName(f.Asset, "Tune"),
        _ => assetId(f.Asset, AudioNameHash.Of("Tune")),
    };

    /// <summary>
    /// "Other" is added first so that a lookup which ignored the name and took the first entry
    /// would play the wrong clip. The volume of 0.6 shows that the entry's own value arrives at the
    /// source.
    /// </summary>
    static AudioFixture TuneOnA()
    {
        var f = new AudioFixture();
        f.Bus("A", max: 2);
        f.Sound("Other", "A", AudioFixture.Clip("other", 20f));
        f.Sound("Tune", "A", AudioFixture.Clip("tune", 20f), volume: 0.6f);
        f.Build();
        return f;
    }

    [Theory]
    [MemberData(nameof(Members))]
    public void Every_member_of_Play_starts_the_named_entry(Member member)
    {
        using var f = TuneOnA();
        var m = f.Manager;
        // The overload is again chosen by the delegate type. The one for an identify is static,
        // since an identify names its asset itself.
        var s = Start(f, member, m.Play, AudioLightweightManager.Play, m.Play, m.Play, m.Play);
        Assert.NotNull(s);
        Assert.Equal("tune", AudioFixture.VoiceOf(s).Clip.name);
        Assert.Equal(0.6f, s.AudioSource.volume, 4);
        Assert.Same(f.BusOf("A"), s.AudioBusScr);
    }

    [Theory]
    [MemberData(nameof(Members))]
    public void Every_member_of_FadeIn_FadeTo_and_Cross_starts_the_named_entry_and_fades_it(Member member)
    {
        using var f = TuneOnA();
        var m = f.Manager;
        // each start, with the volume it begins at and the one it reaches (the entry's own is 0.6)
        var starts = new (string name, Func<AudioSourceScr> start, float from, float to)[]
        {
            ("FadeIn", () => Start(f, member, e => m.FadeIn(e, 1f), i => AudioLightweightManager.FadeIn(i, 1f), (a, i) => m.FadeIn(a, i, 1f), (a, n) => m.FadeIn(a, n, 1f), (a, i) => m.FadeIn(a, i, 1f)), 0f, 0.6f),
            ("FadeTo", () => Start(f, member, e => m.FadeTo(e, 0.2f, 1f), i => AudioLightweightManager.FadeTo(i, 0.2f, 1f), (a, i) => m.FadeTo(a, i, 0.2f, 1f), (a, n) => m.FadeTo(a, n, 0.2f, 1f), (a, i) => m.FadeTo(a, i, 0.2f, 1f)), 0.6f, 0.2f),
            ("Cross", () => Start(f, member, e => m.Cross(e, 1f), i => AudioLightweightManager.Cross(i, 1f), (a, i) => m.Cross(a, i, 1f), (a, n) => m.Cross(a, n, 1f), (a, i) => m.Cross(a, i, 1f)), 0f, 0.6f),
        };
        foreach (var (name, start, from, to) in starts)
        {
            // Frees what the previous start left playing, so the volumes read below belong to this
            // start alone.
            m.Stop_AllBus();
            var s = start();
            // The name is passed as the message because three starts share one test, and a bare
            // failure would not tell which one broke.
            Assert.True(s != null, name);
            Assert.Equal("tune", AudioFixture.VoiceOf(s).Clip.name);
            // Read before any time is simulated, so this is the start of the fade: FadeIn and
            // Cross begin at silence, FadeTo at the entry's 0.6.
            Assert.True(MathF.Abs(s.AudioSource.volume - from) < 0.05f, $"{name} begins at {from}, not {s.AudioSource.volume}");
            // Half a second more than the fade takes, so the volume has settled at its target.
            f.Seconds(1.5f);
            Assert.True(MathF.Abs(s.AudioSource.volume - to) < 0.01f, $"{name} reaches {to}, not {s.AudioSource.volume}");
        }
    }

    [Theory]
    [InlineData("bus-identify")]
    [InlineData("bus-name")]
    [InlineData("bus-id")]
    public void Clip_members_play_on_the_addressed_bus_and_a_missing_bus_plays_nothing(string how)
    {
        using var f = TuneOnA();
        var m = f.Manager;
        var clip = AudioFixture.Clip("bare", 5f);
        // Plays a bare clip that belongs to no sound entry, so the bus and the volume have to come
        // from the arguments.
        AudioSourceScr Play(string bus) => how switch
        {
            "bus-identify" => m.Play(clip, new AudioBusIdentify(bus), 0.7f),
            "bus-name" => m.Play(clip, bus, 0.7f),
            _ => m.Play(clip, AudioNameHash.Of(bus), 0.7f),
        };

        var s = Play("A");
        Assert.Same(f.BusOf("A"), s.AudioBusScr);
        Assert.Equal("bare", AudioFixture.VoiceOf(s).Clip.name);
        Assert.Equal(0.7f, s.AudioSource.volume, 4);
        Assert.Null(Play("Nope"));
    }

    [Fact]
    public void A_clip_member_with_an_unloaded_clip_plays_nothing_and_starts_loading()
    {
        using var f = TuneOnA();
        var clip = AudioFixture.Clip("cold", 5f, loaded: false);
        // The refused call itself triggers the load, and here the clip is ready by the second call
        // without a frame in between.
        Assert.Null(f.Manager.Play(clip, "A"));
        Assert.NotNull(f.Manager.Play(clip, "A"));
    }
}
