using System.Numerics;
using Linewright.Runtime.Templates;
using Linewright.Tools.LevelBuilder;
using Linewright.Tools.LevelBuilder.Generator;

namespace LevelBuilder.Tests;

public class GeneratorTests
{
    static PlanEntry Entry(int number) => LevelPlan.Entries().First(e => e.number == number);

    [Theory]
    [InlineData(1)]   // a hand-made teaching level, as data through the same pipeline
    [InlineData(11)]  // the first generated level
    [InlineData(60)]  // a bonus level
    [InlineData(140)]
    [InlineData(275)]
    public void TheSameSeedGivesTheSameBytes(int number)
    {
        var entry = Entry(number);
        for (int attempt = 0; attempt < 2; attempt++)
            Assert.Equal(LevelGenerator.Text(LevelGenerator.Build(entry, LevelGenerator.DefaultSeed, attempt)),
                LevelGenerator.Text(LevelGenerator.Build(entry, LevelGenerator.DefaultSeed, attempt)));
    }

    [Fact]
    public void AnotherSeedGivesAnotherLevel()
    {
        var entry = Entry(45);
        Assert.NotEqual(LevelGenerator.Text(LevelGenerator.Build(entry, 1, 0)), LevelGenerator.Text(LevelGenerator.Build(entry, 2, 0)));
    }

    [Fact]
    public void ThePlanFillsEveryLevelOnceAndBringsBonusLevels()
    {
        var plan = LevelPlan.Entries().ToList();
        Assert.Equal(Enumerable.Range(1, LevelPlan.Count), plan.Select(e => e.number));
        var bonus = plan.Where(e => e.bonus).Select(e => e.number).ToList();
        Assert.NotEmpty(bonus);
        // never more than fifteen levels without a bonus once the generated levels begin
        var marks = bonus.Where(n => n > LevelPlan.HandMade).Prepend(LevelPlan.HandMade).Append(LevelPlan.Count + 1).ToList();
        for (int i = 1; i < marks.Count; i++) Assert.InRange(marks[i] - marks[i - 1], 1, 15);
    }

    [Fact]
    public void EachIdeaComesAloneAndEasyBeforeItIsMixed()
    {
        var generated = LevelPlan.Entries().Where(e => e.number > LevelPlan.HandMade && !e.bonus).ToList();
        foreach (var idea in generated.Select(e => e.idea).Distinct())
        {
            var first = generated.First(e => e.idea == idea);
            Assert.Equal(0f, first.difficulty);
            Assert.True(generated.Where(e => e.idea == idea).Max(e => e.difficulty) > first.difficulty, idea);
        }
    }

    [Theory]
    [InlineData(11, 1.8f)]
    [InlineData(275, 1.25f)]
    public void InkFallsFromGenerousToTight(int number, float factor)
    {
        Assert.Equal(0f, LevelGenerator.InkFor(LevelPlan.TeachingLevels, 10f));
        Assert.InRange(LevelGenerator.InkFor(number, 10f), 10f * factor - 0.6f, 10f * factor + 0.6f);
        Assert.True(LevelGenerator.InkFor(200, 10f) < LevelGenerator.InkFor(100, 10f));
    }

    [Fact]
    public void ALineThatWinsSeveralLevelsIsRebuiltInsteadOfThem()
    {
        // 195's line wins two levels: 195 is rebuilt; 50's wins one: that one; a teaching level's line stays
        var pairs = new[] { (195, 20), (195, 30), (50, 60), (5, 40), (5, 41) };
        Assert.Equal(new[] { 40, 41, 60, 195 }, LevelGenerator.ToRebuild(pairs));
        // a level that three lines win is rebuilt itself, even when one of them also wins elsewhere
        Assert.Equal(new[] { 90 }, LevelGenerator.ToRebuild(new[] { (70, 90), (71, 90), (72, 90), (70, 95) }.Take(3)));
        Assert.Contains(90, LevelGenerator.ToRebuild(new[] { (70, 90), (71, 90), (72, 90), (70, 95) }));
    }

    [Fact]
    public void LevelsThatWinEachOtherAreRebuiltOneAtATime()
    {
        // three levels whose lines all win each other: rebuilt together, none would see the others' new lines
        var clique = new[] { 106, 123, 142 };
        var pairs = clique.SelectMany(a => clique.Where(b => b != a).Select(b => (a, b)));
        Assert.Equal(new[] { 106 }, LevelGenerator.ToRebuild(pairs));
    }

    [Theory]
    // 195's line wins 147 and 166: 195 is rebuilt, unless it is outside the range built or stuck, then both it wins
    [InlineData(new[] { 195, 147, 195, 166 }, new int[0], 275, new[] { 195 })]
    [InlineData(new[] { 195, 147, 195, 166 }, new int[0], 180, new[] { 147, 166 })]
    [InlineData(new[] { 195, 147, 195, 166 }, new[] { 195 }, 275, new[] { 147, 166 })]
    // a pair whose two levels are both stuck is left alone; the others go on
    [InlineData(new[] { 155, 157, 157, 155, 123, 161 }, new[] { 155, 157 }, 275, new[] { 161 })]
    // a teaching level's line stays: the level it wins is rebuilt, and nothing when that one is stuck
    [InlineData(new[] { 5, 40 }, new[] { 40 }, 275, new int[0])]
    public void SettlingHandsATurnOnWhenALevelCannotMove(int[] flat, int[] stuck, int last, int[] expected)
    {
        var pairs = flat.Chunk(2).Select(p => (p[0], p[1]));
        Assert.Equal(expected, LevelGenerator.SettleTurn(pairs, stuck.ToHashSet(), n => n > LevelPlan.TeachingLevels && n <= last));
    }

    [Fact]
    public void TheInkLimitIsWrittenOnTheLevelMap()
    {
        var spec = LevelGenerator.Build(Entry(40), LevelGenerator.DefaultSeed, 0);
        Assert.True(spec.ink >= spec.HintLength());
        var map = spec.Write()["components"]![0]!;
        Assert.Equal("DrawBridgeLevelMap", (string)map["type"]!);
        Assert.Equal(spec.ink, (float)map["inkLimit"]!, 3);
    }

    [Fact]
    public void ThePlanIsMadeOfTheIdeasThatPassTheJudge()
    {
        var planned = LevelPlan.Entries().Where(e => e.number > LevelPlan.HandMade).Select(e => e.idea).ToHashSet();
        Assert.Empty(planned.Intersect(IdeaStatus.NotYetWinnable.Concat(IdeaStatus.TrivialLinesWin)));
        // the last resort of a level whose every try failed is an idea whose line always wins
        Assert.DoesNotContain(LevelPlan.Fallbacks[^1], IdeaStatus.NotYetWinnable);
        Assert.All(LevelPlan.Fallbacks[..^1], f => Assert.Contains(f, planned));
    }

    public static TheoryData<string> Ideas()
    {
        var d = new TheoryData<string>();
        foreach (var name in Catalogue.All.Keys) d.Add(name);
        return d;
    }

    [Theory]
    [MemberData(nameof(Ideas))]
    public void EveryIdeaStartsItsHintOnTheGround(string idea)
    {
        var spec = Catalogue.Get(idea).Build(50, 0.5f, new Random(7));
        Assert.True(spec.hint.Count >= 2);
        if (spec.props.Any(p => (string)p["name"]! == "DrawArea")) return; // a board's drawing starts on the board
        var start = spec.hint[0];
        Assert.Contains(spec.grounds, top => top[0].X <= start.X && top[^1].X >= start.X && MathF.Abs(top.First(p => p.X >= start.X).Y - start.Y) < 0.1f);
    }
}

/// <summary>
/// A level of each idea, written alone into a scratch assets folder, played through the game and the
/// pointer: its hint wins and no line loses, within the generator's tries. One class, so the scratch
/// library is never swapped under another test.
/// </summary>
public class IdeaPlayTests
{
    static readonly object Gate = new();

    public static TheoryData<string> Playable()
    {
        var d = new TheoryData<string>();
        foreach (var name in Catalogue.All.Keys.Except(IdeaStatus.NotYetWinnable)) d.Add(name);
        return d;
    }

    [Theory]
    [MemberData(nameof(Playable))]
    public void AGeneratedLevelIsWonByItsHintAndLostWithoutALine(string idea)
    {
        lock (Gate)
        {
            var real = FindAssets();
            var scratch = Path.Combine(Path.GetTempPath(), "linewright-gen-" + Guid.NewGuid().ToString("N")[..12]);
            var saved = ResourceLibrary.Default;
            try
            {
                Directory.CreateDirectory(Path.Combine(scratch, "levels", "DrawBridge"));
                Directory.CreateSymbolicLink(Path.Combine(scratch, "templates"), Path.Combine(real, "templates"));
                var entry = new PlanEntry(1, idea, 0.3f, idea == "Bonus", Catalogue.Get(idea).Build);
                bool ok = false;
                string log = "";
                for (int attempt = 0; attempt < LevelGenerator.MaxTries && !ok; attempt++)
                {
                    File.WriteAllText(LevelGenerator.LevelFile(scratch, 1), LevelGenerator.Text(LevelGenerator.Build(entry, LevelGenerator.DefaultSeed, attempt)));
                    var (hint, none) = LevelGenerator.Check(scratch, 1);
                    ok = hint.won && !none.won && none.reason != "no decision";
                    log += $"try {attempt}: hint {hint}, none {none}\n";
                }
                Assert.True(ok, log);
            }
            finally
            {
                ResourceLibrary.Default = saved;
                try { Directory.Delete(scratch, true); } catch (IOException) { }
            }
        }
    }

    /// <summary>
    /// The judge, as the generator asks it past the teaching levels: no trivial line wins, the hint wins fresh
    /// and after a history, and most of its variations win. Once, these ideas failed it (a blue car crashing on
    /// its roof sensor, a wall ploughing the pedestrian away, a flat stroke over the board's pit, a straight
    /// line through the tunnel's shelf).
    /// </summary>
    [Theory]
    [InlineData("BlueCar")]
    [InlineData("HopPedestrian")]
    [InlineData("Board")]
    [InlineData("Tunnel")]
    [InlineData("SpikeDrop")]
    [InlineData("Window")]
    public void ANewlyPlannedIdeaPassesTheJudge(string idea)
    {
        var verdict = InSlot(Level(idea), () => Judge.Check(strict: true));
        Assert.True(verdict.Passes, verdict.ToString());
    }

    /// <summary>
    /// A straight ramp begun under the roof's end, lifted by the car onto the hazard, once won most roofed
    /// hops; the spiked road past the hazard now takes the car that drops off it.
    /// </summary>
    [Theory]
    [InlineData("HopCrate", 30f, 3.5f)]
    [InlineData("HopCrate", 22f, 4.5f)]
    [InlineData("HopRock", 22f, 3.5f)]
    [InlineData("HopRock", 22f, 4.5f)]
    public void AStraightRampFromUnderTheRoofLosesAHop(string idea, float degrees, float length)
    {
        var spec = Level(idea);
        var from = spec.hint[0];
        float a = degrees * MathF.PI / 180f;
        var ramp = new List<Vector2> { from, from + length * new Vector2(MathF.Cos(a), MathF.Sin(a)) };
        var outcome = InSlot(spec, () => { using var player = new LinePlayer(); return player.Play(Judge.Slot, ramp); });
        Assert.False(outcome.won, outcome.ToString());
        Assert.True(InSlot(spec, () => { using var player = new LinePlayer(); return player.Play(Judge.Slot, null); }).won);
    }

    /// <summary>
    /// Once, a flat stroke across the board bridged its pit and every variation of the hint won: the pit is
    /// now wider than the board, so a flat or straight drawing falls onto the pillar or into the pit, and
    /// only a drawing with a raised far arm takes the car out.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.8f, 0.8f)]
    [InlineData(-1.0f, -1.0f)]
    [InlineData(-0.2f, 0.8f)]
    public void AFlatOrStraightDrawingLosesTheBoard(float left, float right)
    {
        var spec = Level("Board");
        var (a, b) = (spec.hint[0], spec.hint[^1]);
        var straight = new List<Vector2> { a + new Vector2(0, left), b + new Vector2(0, right) };
        var outcome = InSlot(spec, () => { using var player = new LinePlayer(); return player.Play(Judge.Slot, straight); });
        Assert.False(outcome.won, outcome.ToString());
        Assert.True(InSlot(spec, () => { using var player = new LinePlayer(); return player.Play(Judge.Slot, null); }).won);
    }

    static LevelSpec Level(string idea)
    {
        var spec = Catalogue.Get(idea).Build(150, 0.5f, new Random(1));
        spec.number = 150;
        spec.ink = LevelGenerator.InkFor(150, spec.HintLength());
        return spec;
    }

    /// <summary>Runs the check with the level written into the scratch slot of a fresh library of its own.</summary>
    static T InSlot<T>(LevelSpec spec, Func<T> check)
    {
        lock (Gate)
        {
            var scratch = Path.Combine(Path.GetTempPath(), "linewright-judge-" + Guid.NewGuid().ToString("N")[..12]);
            var saved = ResourceLibrary.Default;
            try
            {
                ResourceLibrary.Default = new ResourceLibrary(FindAssets(), scratch);
                Directory.CreateDirectory(Path.Combine(scratch, "DrawBridge"));
                File.WriteAllText(Path.Combine(scratch, "DrawBridge", $"Level {Judge.Slot}.json"), LevelGenerator.Text(spec));
                ResourceLibrary.Default.Forget();
                return check();
            }
            finally
            {
                ResourceLibrary.Default = saved;
                try { Directory.Delete(scratch, true); } catch (IOException) { }
            }
        }
    }

    static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Linewright.slnx"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("run inside the repository");
    }
}
