using System.Numerics;
using Linewright.Game.Bot;
using Linewright.Tools.LevelSolver;

namespace Linewright.Tools.LevelBuilder.Generator;

/// <summary>What the judge found on one candidate level, and the first gate it missed (null when none).</summary>
sealed record Verdict(string failure, int forgivenessWins, int forgivenessSample, string winningTrivialLine, bool hintWins = false)
{
    public bool Passes => failure == null;
    public override string ToString() => Passes ? $"pass (forgiveness {forgivenessWins}/{forgivenessSample})" : failure;
}

/// <summary>
/// Judges a candidate level with the solver's own lines, through the real game and the pointer: its hint
/// wins in a fresh game and again after a history of other attempts, no line loses, at least half of the
/// solver's variations of the hint win, and past the teaching levels no line of the trivial battery wins.
/// The candidate sits in a scratch level slot of the default library; the caller writes it there.
/// </summary>
static class Judge
{
    /// <summary>The scratch slot every candidate is played in.</summary>
    public const int Slot = 1;

    public static Verdict Check(bool strict)
    {
        using var session = LevelMeasure.NewGame();
        var info = LevelInfo.Read(session, Slot);
        if (info == null) return new Verdict("the level cannot be set up", 0, 0, null);
        var bot = new LevelBot(session);
        var hint = info.hint;
        if (hint.Count < 2) return new Verdict("no hint", 0, 0, null);
        // the level's own gates first (they do not depend on the hint), then the hint
        var none = bot.Play(Slot, drawHint: false);
        if (none.won) return new Verdict("won without a line", 0, 0, null);
        if (none.reason is "no decision" or "unknown") return new Verdict("no line: " + none.reason, 0, 0, null);
        if (strict)
            foreach (var line in Lines.Battery(info))
                if (bot.PlayLine(Slot, line.points).won)
                    return new Verdict("a trivial line wins: " + line.name, 0, 0, line.name, bot.PlayLine(Slot, hint).won);
        var first = bot.PlayLine(Slot, hint);
        if (!first.won) return new Verdict("hint lost: " + first.reason, 0, 0, null);
        var variations = Lines.Variations(hint);
        int wins = 0, played = 0;
        foreach (var v in variations)
        {
            played++;
            if (bot.PlayLine(Slot, v.points).won) wins++;
            // stop as soon as the margin can no longer be reached
            if (wins + (variations.Count - played) < Margin(variations.Count)) return new Verdict($"forgiveness below {Margin(variations.Count)}/{variations.Count}", wins, played, null, true);
        }
        var again = bot.PlayLine(Slot, hint);
        if (!again.won) return new Verdict("hint lost after a history: " + again.reason, wins, variations.Count, null);
        return new Verdict(null, wins, variations.Count, null, true);
    }

    /// <summary>The variations a candidate must win: half and one more, so that a level does not sit on the gate's edge.</summary>
    public static int Margin(int sample) => sample / 2 + 1;

    /// <summary>How many lines of the solver's fixed random sample win the level (its difficulty's figure).</summary>
    public static GenReport Difficulty(int level)
    {
        using var session = LevelMeasure.NewGame();
        var info = LevelInfo.Read(session, level);
        var report = new GenReport { number = level, verdict = "measured" };
        if (info == null) return report;
        var bot = new LevelBot(session);
        foreach (var line in LevelMeasure.RandomSample(info, SolverSettings.DefaultSeed, SolverSettings.DefaultSample))
        {
            report.difficultySample++;
            if (line != null && bot.PlayLine(level, line.points).won) report.difficultyWins++;
        }
        return report;
    }

    /// <summary>Which of the given hints win the level in the slot (the other levels' hints, for distinctness).</summary>
    public static List<int> WinningHints(int level, IReadOnlyDictionary<int, List<Vector2>> hints)
    {
        using var session = LevelMeasure.NewGame();
        var bot = new LevelBot(session);
        var winning = new List<int>();
        foreach (var (n, h) in hints.OrderBy(kv => kv.Key))
            if (n != level && h.Count >= 2 && bot.PlayLine(level, h).won) winning.Add(n);
        return winning;
    }

    /// <summary>The first of the given hints (by level number) that wins the level, or null.</summary>
    public static int? FirstWinning(int level, IEnumerable<(int n, List<Vector2> hint)> hints)
    {
        using var session = LevelMeasure.NewGame();
        var bot = new LevelBot(session);
        foreach (var (n, h) in hints.OrderBy(h => h.n))
            if (h.Count >= 2 && bot.PlayLine(level, h).won) return n;
        return null;
    }

    /// <summary>The first of the given levels that the line wins, or null.</summary>
    public static int? FirstWonBy(IEnumerable<int> levels, IReadOnlyList<Vector2> line)
    {
        using var session = LevelMeasure.NewGame();
        var bot = new LevelBot(session);
        foreach (int n in levels.Order())
            if (bot.PlayLine(n, line).won) return n;
        return null;
    }
}
