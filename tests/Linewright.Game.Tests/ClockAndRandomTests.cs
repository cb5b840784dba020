/*
 * Checks that the game takes its wall-clock time from the clock in its options, and that its
 * random choices follow from the seed or, without one, from the clock's reading. Fake clocks move
 * only when a test advances them, so readings are exact. Two helpers each play a complete game and
 * return what chance decided, as a level order or a list of sounds, and the paired tests compare
 * two such runs. WallClock.Current is shared static state that a game sets and puts back on
 * disposal, so the games run one after the other.
 */
using System.Numerics;
using Linewright.Game.Flow;
using Linewright.Runtime.Audio;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Timing;
using Microsoft.Extensions.Time.Testing;

namespace Linewright.Game.Tests;

public class ClockAndRandomTests
{
    /// <summary>
    /// One minute before midnight, so advancing two minutes also changes the date.
    /// </summary>
    static readonly DateTimeOffset Eve = new(2025, 3, 1, 23, 59, 0, TimeSpan.Zero);

    static FakeTimeProvider FakeClock(DateTimeOffset at)
    {
        var clock = new FakeTimeProvider(at);
        // With UTC as the local zone, local times equal the UTC ones whatever the machine's zone
        // is.
        clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        return clock;
    }

    /// <summary>
    /// At rate 60, ten real seconds move the clock 600 s, from 23:59 to 00:09 the next day.
    /// Timestamps are not scaled: they stay those of the real clock, so elapsed-time measurements
    /// keep real speed.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 10)]
    [InlineData(60, 10, 600)]
    [InlineData(0.5, 10, 5)]
    [InlineData(60, 0, 0)]
    public void AScaledClockStartsWhereItIsToldAndRunsAtItsRate(double rate, int realSeconds, int clockSeconds)
    {
        var real = FakeClock(new DateTimeOffset(2030, 6, 1, 8, 0, 0, TimeSpan.Zero));
        var clock = new ScaledClock(Eve, rate, real);
        real.Advance(TimeSpan.FromSeconds(realSeconds));
        Assert.Equal(Eve.AddSeconds(clockSeconds), clock.GetUtcNow());
        Assert.Equal(real.GetTimestamp(), clock.GetTimestamp());
    }

    [Fact]
    public void AScaledClockStopsAtTheLastMomentInsteadOfOverflowing()
    {
        var real = FakeClock(Eve);
        // One day is left before the largest date, and one real day at rate 1e6 asks for a
        // million, so the result must be held at the maximum.
        var clock = new ScaledClock(DateTimeOffset.MaxValue.AddDays(-1), 1e6, real);
        real.Advance(TimeSpan.FromDays(1));
        Assert.Equal(DateTimeOffset.MaxValue.UtcTicks, clock.GetUtcNow().UtcTicks);
    }

    sealed class ClockReader : Component
    {
        public DateTime seen;
        protected override void Update() => seen = WallClock.LocalNow;
    }

    [Fact]
    public void TheGameReadsTheClockItWasGiven()
    {
        var clock = FakeClock(Eve);
        using (var g = new TestGame(options: new MainSceneOptions { automated = true, clock = clock }))
        {
            // the last death time, never stored, is the game's now, before and after midnight
            Assert.Equal(Eve.DateTime, PrefInfo.GetLastDieTime());
            clock.Advance(TimeSpan.FromMinutes(2));
            Assert.Equal(new DateTime(2025, 3, 2, 0, 1, 0), PrefInfo.GetLastDieTime());

            // and what runs in a frame reads the same clock
            var reader = g.World.CreateObject("ClockReader").AddComponent<ClockReader>();
            g.Frames(1);
            Assert.Equal(new DateTime(2025, 3, 2, 0, 1, 0), reader.seen);
        }
        // the clock was that game's alone
        Assert.Same(TimeProvider.System, WallClock.Current);
    }

    [Fact]
    public void TheClockOptionStartsTheGamesWallClockThere()
    {
        var cmd = CommandLine.Parse(new[] { "--clock", "2025-03-01T23:59:00Z,rate=60", "--seed", "5" });
        Assert.Null(cmd.error);
        var options = cmd.ApplyTo(new MainSceneOptions { automated = true });
        using var g = new TestGame(options: options);
        Assert.Equal(60, Assert.IsType<ScaledClock>(options.clock).Rate);
        Assert.Same(options.clock, WallClock.Current);
        // This clock runs on real time at 60 times the speed, so the reading cannot be exact. The
        // hour allowed equals one real minute for starting the game.
        Assert.InRange(WallClock.Current.GetUtcNow(), Eve, Eve.AddHours(1));
        Assert.True(g.LogHas("random seed 5"));
    }

    /// <summary>The levels the game goes on to after wins in the random order, from level 1.</summary>
    static List<int> RandomLevelOrder(MainSceneOptions options)
    {
        using var g = new TestGame(options: options);
        for (int l = 1; l <= TestGame.Shipped; l++) PrefInfo.OpenLevel(l, GameMode.DrawBridge);
        g.Levels.isRandom = true;
        g.StartLevel(1);
        var order = new List<int>();
        // Twelve steps give two differently seeded games enough room to differ. Three frames pass
        // after each step before the level number is read.
        for (int i = 0; i < 12; i++)
        {
            g.Game.NextLevel();
            g.Frames(3);
            order.Add(g.Map.level);
        }
        return order;
    }

    /// <summary>The blip variant and pitch heard at each step of one line drawn on level 1.</summary>
    static List<string> DrawSounds(MainSceneOptions options)
    {
        using var g = new TestGame(options: options);
        g.StartLevel(1);
        var heard = new List<string>();
        g.Press(-2.5f, -2.3f);
        for (float x = -2.4f; x <= 2.5f; x += 0.1f)
        {
            g.MoveTo(x, -2.3f);
            // Notes every voice holding a blip clip after each 0.1 step, as clip name, x, play
            // count, @ and pitch. The count tells a repeated blip from one that is still sounding,
            // and the R format keeps small pitch differences visible.
            heard.Add(string.Join(" ", g.World.FindComponents<AudioVoice>(true)
                .Select(v => v.Backend as SilentVoice)
                .Where(v => v?.Clip != null && v.Clip.path.Contains("draw_blip"))
                .Select(v => $"{Path.GetFileNameWithoutExtension(v.Clip.path)}x{v.PlayCount}@{v.Pitch:R}")));
        }
        g.Release();
        // Two silent runs would compare as equal, so a run with hardly any change in its sounds
        // fails here instead of passing the comparison.
        Assert.True(heard.Distinct().Count() > 5, "the line played too few blips: " + string.Join(" | ", heard.Distinct()));
        return heard;
    }

    static MainSceneOptions Seeded(int seed) => new() { automated = true, seed = seed };
    static MainSceneOptions Clocked(DateTimeOffset at) => new() { automated = true, clock = FakeClock(at) };

    /// <summary>
    /// The options come as functions so that each game builds its own, with its own fake clock. One
    /// second of difference between clock readings is enough to give another random order.
    /// </summary>
    public static TheoryData<string, Func<MainSceneOptions>, Func<MainSceneOptions>, bool> GamePairs => new()
    {
        { "the same seed", () => Seeded(7), () => Seeded(7), true },
        { "other seeds", () => Seeded(7), () => Seeded(8), false },
        { "no seed, the same clock reading", () => Clocked(Eve), () => Clocked(Eve), true },
        { "no seed, another clock reading", () => Clocked(Eve), () => Clocked(Eve.AddSeconds(1)), false },
    };

    [Theory]
    [MemberData(nameof(GamePairs))]
    public void TwoGamesShuffleTheSameRandomOrderExactlyWhenTheirSeedsAgree(string what, Func<MainSceneOptions> first, Func<MainSceneOptions> second, bool same)
    {
        var a = RandomLevelOrder(first());
        var b = RandomLevelOrder(second());
        // Tests both directions: rows marked true need identical sequences, and rows marked false
        // fail if the sequences happen to match.
        Assert.True(same == a.SequenceEqual(b), $"{what}: {string.Join(",", a)} against {string.Join(",", b)}");
    }

    [Theory]
    [MemberData(nameof(GamePairs))]
    public void TwoGamesPickTheSameSoundVariantsExactlyWhenTheirSeedsAgree(string what, Func<MainSceneOptions> first, Func<MainSceneOptions> second, bool same)
    {
        var a = DrawSounds(first());
        var b = DrawSounds(second());
        Assert.True(same == a.SequenceEqual(b), $"{what}: {string.Join(" | ", a)} against {string.Join(" | ", b)}");
    }
}
