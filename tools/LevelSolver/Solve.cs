using System.Numerics;
using Linewright.Game.Bot;

namespace Linewright.Tools.LevelSolver;

/// <summary>The line the search chose for a level, with how it was found.</summary>
public sealed class SolveReport
{
    public int level;
    public bool found;
    public List<float[]> points = new();
    public float length;
    public int forgivenessWins, forgivenessSample;
    public int sampled, sampledWins, attempts;
    public double seconds;
}

/// <summary>
/// Searches a level for a hint: player-like polylines of two to four points starting on drawable
/// ground within the view, then a local search from the shortest winners that shortens them while
/// they still win, then the most forgiving of those (ties to the shorter).
/// </summary>
public sealed class LevelSolve
{
    readonly SolverSettings settings;
    public LevelSolve(SolverSettings settings) { this.settings = settings; }

    public SolveReport Run(int level) => Run(level, level);

    /// <param name="stream">the level number the search's random lines are seeded with (the generator
    /// plays each candidate in one scratch slot and seeds with the number it will ship as)</param>
    public SolveReport Run(int level, int stream)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var report = new SolveReport { level = level };
        using var session = LevelMeasure.NewGame();
        var info = LevelInfo.Read(session, level);
        if (info == null) return report;
        var bot = new LevelBot(session);
        bool Wins(List<Vector2> line)
        {
            if (!info.OnDrawable(line[0])) return false;
            if (info.inkLimit is float ink && Lines.Length(line) > ink) return false;
            report.attempts++;
            return bot.PlayLine(level, line).won;
        }

        var rng = new Rng(settings.seed, stream, 2);
        var winners = new List<List<Vector2>>();
        for (int i = 0; i < settings.search && winners.Count < 12; i++)
        {
            var c = Lines.Random(info, rng, i);
            if (c == null) continue;
            report.sampled++;
            if (Wins(c.points)) winners.Add(c.points);
        }
        report.sampledWins = winners.Count;
        if (winners.Count == 0) { report.seconds = clock.Elapsed.TotalSeconds; return report; }

        var refined = new List<List<Vector2>>();
        foreach (var start in winners.OrderBy(Lines.Length).Take(4))
        {
            var best = start;
            for (int step = 0; step < 30; step++)
            {
                var next = Mutate(best, rng);
                if (next == null || Lines.Length(next) >= Lines.Length(best)) continue;
                if (Wins(next)) best = next;
            }
            refined.Add(best);
        }
        (List<Vector2> line, int wins, int of) chosen = default;
        foreach (var line in refined)
        {
            var variations = Lines.Variations(line);
            int wins = variations.Count(v => Wins(v.points));
            bool better = chosen.line == null || wins > chosen.wins || (wins == chosen.wins && Lines.Length(line) < Lines.Length(chosen.line));
            if (better) chosen = (line, wins, variations.Count);
        }
        report.found = true;
        report.points = chosen.line.Select(p => new[] { MathF.Round(p.X, 3), MathF.Round(p.Y, 3) }).ToList();
        report.length = Lines.Length(chosen.line);
        report.forgivenessWins = chosen.wins;
        report.forgivenessSample = chosen.of;
        report.seconds = clock.Elapsed.TotalSeconds;
        return report;
    }

    /// <summary>A nearby line: one point nudged, the end pulled back, or an inner point dropped.</summary>
    static List<Vector2> Mutate(List<Vector2> line, Rng rng)
    {
        var pts = line.ToList();
        switch (rng.Int(0, 3))
        {
            case 0:
                int k = rng.Int(0, pts.Count);
                pts[k] += new Vector2(rng.Gauss(0.3f), rng.Gauss(0.3f));
                break;
            case 1:
                pts[^1] = Vector2.Lerp(pts[^1], pts[^2], rng.Range(0.05f, 0.3f));
                break;
            default:
                if (pts.Count <= 2) return null;
                pts.RemoveAt(rng.Int(1, pts.Count - 1));
                break;
        }
        return pts;
    }
}
