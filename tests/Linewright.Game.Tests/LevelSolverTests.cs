/*
 * Tests the level solver from two sides. RunSolver starts it as a separate process and judges it
 * by its exit code, its printed text and the files it writes. The gate and correlation tests call
 * Manifest directly with numbers made by hand, so they need neither a game nor a process. For the
 * gates, Passing builds a report without failures and each row of Gates changes at most one thing
 * in it.
 */
using System.Diagnostics;
using System.Text.Json;
using Linewright.Tools.LevelSolver;

namespace Linewright.Game.Tests;

public class LevelSolverTests
{
    /// <summary>
    /// Returns the exit code and the standard output followed by the error text, so a failing
    /// assertion can show both.
    /// </summary>
    static (int code, string output) RunSolver(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The solver is started from the assembly that LevelMeasure was loaded from. ArgumentList
        // passes each argument whole, so a path with spaces needs no quoting.
        psi.ArgumentList.Add(typeof(LevelMeasure).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reading the error stream has to run alongside the output. Read one after the other, the
        // process could block on a full error pipe while this side still waits for the output to
        // end.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + err.Result);
    }

    [Fact]
    public void TheManifestIsTheSameByteForByteWhateverTheWorkers()
    {
        var dir = Path.Combine(Path.GetTempPath(), "linewright-solver-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            string one = Path.Combine(dir, "one.json"), two = Path.Combine(dir, "two.json");
            // Shared by both runs, seed included, so that they differ only in the number of
            // workers and the file they write. The sample of 4 and the 2 hint runs are expected
            // again in the manifest below.
            var small = new[] { "--sample", "4", "--hint-runs", "2", "--seed", "7" };
            var a = RunSolver(new[] { "1-2", "--workers", "1", "--manifest", one }.Concat(small).ToArray());
            var b = RunSolver(new[] { "1-2", "--workers", "2", "--manifest", two }.Concat(small).ToArray());
            // Asserted as a condition and not with Equal, so that a failure prints what the solver
            // said.
            Assert.True(a.code == 0, a.output);
            Assert.True(b.code == 0, b.output);
            Assert.Equal(File.ReadAllBytes(one), File.ReadAllBytes(two));
            Assert.Contains("attempts/s", a.output);

            using var doc = JsonDocument.Parse(File.ReadAllText(one));
            var entries = doc.RootElement.GetProperty("entries");
            Assert.Equal(new[] { 1, 2 }, entries.EnumerateArray().Select(e => e.GetProperty("level").GetInt32()));
            foreach (var e in entries.EnumerateArray())
            {
                var hint = e.GetProperty("hintWins");
                Assert.Equal(2, hint.GetProperty("fresh").GetInt32());
                Assert.Equal(2, hint.GetProperty("afterHistory").GetInt32());
                Assert.True(e.GetProperty("lostWithoutLine").GetBoolean());
                Assert.Equal(4, e.GetProperty("difficulty").GetProperty("sample").GetInt32());
                // This sample stays at 16 although --sample was 4: that option sets the difficulty
                // sample only.
                Assert.Equal(16, e.GetProperty("forgiveness").GetProperty("sample").GetInt32());
                Assert.True(e.GetProperty("trivialBattery").GetProperty("lines").GetInt32() >= 90);
            }
            // the costs are real time, so they live beside the manifest, not in it
            Assert.True(File.Exists(Path.Combine(dir, "frame-costs.json")));
            // Looks for a property name ending in Ms. A measured time in the manifest would differ
            // from run to run and break the byte comparison above.
            Assert.DoesNotContain("Ms\"", File.ReadAllText(one));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void ACheckFailsWithTheLevelAndTheGateItMissed()
    {
        // the fixtures' level 12 is won by a straight bar: the trivial battery finds it
        var r = RunSolver("12", "--check", "--workers", "1", "--sample", "2", "--hint-runs", "1", "--levels", TestGame.FixtureLibrary.LevelsRoot);
        // A missed gate is exit code 1. The pattern below leaves the number of winning lines open
        // and fixes the level and the reason.
        Assert.Equal(1, r.code);
        Assert.Matches(@"FAIL level 12: \d+ trivial lines win", r.output);
    }

    /// <summary>
    /// Forgiveness sits right on its limit: 8 of 16 passes and the row with 7 fails. The hint wins
    /// all of its 10 runs, since 9 already count as a failure.
    /// </summary>
    static LevelReport Passing(int level) => new()
    {
        level = level, hint = new() { new[] { 0f, 0f }, new[] { 1f, 0f } }, hintRuns = 10, hintFreshWins = 10, hintHistoryWins = 10,
        lostWithoutLine = true, forgivenessWins = 8, forgivenessSample = 16, batteryLines = 99, difficultySample = 10,
    };

    /// <summary>
    /// A null text means that no failure is expected. The pairs for levels 10 and 11 mark a border:
    /// a trivial line or another level's hint may win at level 10, but the same finding is a
    /// failure at 11.
    /// </summary>
    public static TheoryData<int, Action<LevelReport>, string> Gates() => new()
    {
        { 12, r => { }, null },
        { 12, r => r.forgivenessWins = 7, "forgiveness 7 of 16" },
        { 12, r => r.hintHistoryWins = 9, "hint won 9 of 10 after a history" },
        { 12, r => r.hintFreshWins = 0, "hint won 0 of 10 in fresh games" },
        { 12, r => r.lostWithoutLine = false, "won without a line" },
        { 10, r => r.batteryWinning.Add("horizontal"), null },
        { 11, r => r.batteryWinning.Add("horizontal"), "1 trivial lines win" },
        { 10, r => r.otherHintsWinning.Add(3), null },
        { 11, r => r.otherHintsWinning.AddRange(new[] { 3, 4 }), "the hints of levels 3,4 win" },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void TheGatesOfALevel(int level, Action<LevelReport> change, string failure)
    {
        var r = Passing(level);
        change(r);
        var failures = Manifest.Failures(r);
        // Otherwise there must be exactly one failure with exactly this text, so a change may not
        // set off a second gate.
        if (failure == null) Assert.Empty(failures);
        else Assert.Equal(failure, Assert.Single(failures));
    }

    /// <summary>
    /// The correlation is taken over ranks, so 0.1, 0.5, 0.7, 2 gives a full 1 though the steps are
    /// uneven. With all values equal there is no order to compare and the result is 0. Ties share
    /// their mean rank: 0.5, 0.5, 1 become 1.5, 1.5, 3, which against 1, 2, 3 gives 1.5 / √(2 ·
    /// 1.5) ≈ 0.866.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 1, 2, 3, 4 }, new double[] { 0.1, 0.5, 0.7, 2 }, 1)]
    [InlineData(new double[] { 1, 2, 3, 4 }, new double[] { 2, 0.7, 0.5, 0.1 }, -1)]
    [InlineData(new double[] { 1, 2, 3, 4 }, new double[] { 1, 1, 1, 1 }, 0)]
    [InlineData(new double[] { 1, 2, 3 }, new double[] { 0.5, 0.5, 1 }, 0.866)]
    public void DifficultyRankCorrelation(double[] levels, double[] difficulty, double expected) =>
        Assert.Equal(expected, Manifest.Spearman(levels.ToList(), difficulty.ToList()), 3);
}
