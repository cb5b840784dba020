/*
 * Turns level reports into single lines of JSON and gathers those lines into the manifest and a
 * second file of costs. Entry and CostEntry each write one line; ReadEntries picks such lines out
 * of an existing file again, keyed by level, and Write and WriteCosts put a header and the list
 * around them. Between those steps an entry is handled as plain text, and Summarise parses it back
 * for the few figures the header needs. This works only while every entry stays on a line of its
 * own with the level as its first key.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Linewright.Game.Bot;

namespace Linewright.Tools.LevelSolver;

/// <summary>
/// The level manifest: one line of JSON per level with the solver's figures and the gates it failed,
/// and a summary over every level in the file. Written byte for byte the same for the same figures;
/// the real-time costs go into a file of their own beside it.
/// </summary>
public static class Manifest
{
    /// <summary>
    /// The first is applied to each level in Failures; the second is for the caller, which holds it
    /// against the correlation over a whole level set.
    /// </summary>
    public const float MinForgiveness = 0.5f, MinRankCorrelation = 0.6f;
    /// <summary>
    /// The first level at which a win by a battery line or another level's hint is a failure. The
    /// key trivialBatteryWinsPastLevel10 in Write spells the same bound out by hand.
    /// </summary>
    public const int TrivialFrom = 11;
    public const double MaxSetUpMs = 5, MaxPhysicsMs = 4;
    /// <summary>
    /// Fits the start of the lines Entry and CostEntry write: the brace, then the level, then a
    /// comma, with no spaces inside. Header lines such as "levels" start without a brace and are
    /// passed over.
    /// </summary>
    static readonly Regex EntryLine = new(@"^\s*\{""level"":(\d+),");

    /// <summary>
    /// The negative logarithm of the share of wins: 30 of 300 gives 1, 3 of 300 gives 2. No win
    /// counts as half a win, so 0 of 300 gives about 2.78 and not infinity.
    /// </summary>
    public static double Difficulty(int wins, int sample) => sample == 0 ? 0 : -Math.Log10(Math.Max(wins, 0.5) / sample);

    /// <summary>The gates the level fails, in words; empty when it passes.</summary>
    public static List<string> Failures(LevelReport r)
    {
        var f = new List<string>();
        // A report with an error stopped before the measuring, so its other figures are defaults
        // and would only add misleading failures.
        if (r.error != null) { f.Add(r.error); return f; }
        if (r.hint.Count < 2) f.Add("no hint drawing");
        if (r.hintFreshWins < r.hintRuns) f.Add($"hint won {r.hintFreshWins} of {r.hintRuns} in fresh games");
        if (r.hintHistoryWins < r.hintRuns) f.Add($"hint won {r.hintHistoryWins} of {r.hintRuns} after a history");
        if (!r.lostWithoutLine) f.Add("won without a line");
        // Exactly half passes: with 20 variations, 10 wins are enough and 9 fail. An empty sample
        // is not judged.
        if (r.forgivenessSample > 0 && r.forgivenessWins < MinForgiveness * r.forgivenessSample)
            f.Add($"forgiveness {r.forgivenessWins} of {r.forgivenessSample}");
        if (r.level >= TrivialFrom && r.batteryWinning.Count > 0) f.Add($"{r.batteryWinning.Count} trivial lines win");
        if (r.level >= TrivialFrom && r.otherHintsWinning.Count > 0) f.Add($"the hints of levels {string.Join(",", r.otherHintsWinning)} win");
        return f;
    }

    /// <summary>
    /// Builds the level's line by hand, so key order and number format stay fixed. Summarise looks
    /// up difficulty.value, gates.pass and trivialBattery.wins by name; rename them in both places.
    /// </summary>
    public static string Entry(LevelReport r)
    {
        string N(double v) => LevelInfo.Num((float)v);
        string Texts(IEnumerable<string> xs) => "[" + string.Join(",", xs.Select(LevelInfo.Text)) + "]";
        var sb = new StringBuilder();
        sb.Append("{\"level\":").Append(r.level);
        // The key appears only on an error; the keys after it are written all the same, with the
        // report's defaults.
        if (r.error != null) sb.Append(",\"error\":").Append(LevelInfo.Text(r.error));
        sb.Append(",\"hint\":").Append(LevelInfo.Points(r.hint.Select(p => new System.Numerics.Vector2(p[0], p[1]))));
        sb.Append(",\"hintLength\":").Append(N(r.hintLength));
        sb.Append(",\"inkLimit\":").Append(r.inkLimit is float ink ? N(ink) : "null");
        sb.Append(",\"hintWins\":{\"runs\":").Append(r.hintRuns).Append(",\"fresh\":").Append(r.hintFreshWins)
          .Append(",\"afterHistory\":").Append(r.hintHistoryWins).Append(",\"losses\":").Append(Texts(r.hintLosses)).Append('}');
        sb.Append(",\"lostWithoutLine\":").Append(r.lostWithoutLine ? "true" : "false").Append(",\"noLineResult\":").Append(LevelInfo.Text(r.noLineReason));
        // Without a sample the share is 0, since 0 / 0 would give NaN, which JSON cannot hold.
        double share = r.forgivenessSample == 0 ? 0 : r.forgivenessWins / (double)r.forgivenessSample;
        sb.Append(",\"forgiveness\":{\"share\":").Append(N(share)).Append(",\"wins\":").Append(r.forgivenessWins).Append(",\"sample\":").Append(r.forgivenessSample).Append('}');
        sb.Append(",\"trivialBattery\":{\"lines\":").Append(r.batteryLines).Append(",\"wins\":").Append(r.batteryWinning.Count).Append(",\"winning\":").Append(Texts(r.batteryWinning)).Append('}');
        sb.Append(",\"otherHints\":{\"tried\":").Append(r.otherHintsTried).Append(",\"winning\":[").Append(string.Join(",", r.otherHintsWinning)).Append("]}");
        sb.Append(",\"difficulty\":{\"value\":").Append(N(Math.Round(Difficulty(r.difficultyWins, r.difficultySample), 3))).Append(",\"wins\":").Append(r.difficultyWins).Append(",\"sample\":").Append(r.difficultySample).Append('}');
        sb.Append(",\"attempts\":").Append(r.attempts).Append(",\"frames\":").Append(r.frames);
        // The verdict is stored with the entry, so an entry kept from an earlier run keeps the
        // verdict it was written with.
        var fails = Failures(r);
        sb.Append(",\"gates\":{\"pass\":").Append(fails.Count == 0 ? "true" : "false").Append(",\"failed\":").Append(Texts(fails)).Append("}}");
        return sb.ToString();
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point on every machine; a comma would break
    /// the JSON.
    /// </summary>
    public static string CostEntry(LevelReport r) =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"level\":{r.level},\"setUpMs\":{r.setUpMs:0.00},\"hintPhysicsMs\":{r.hintFrameMs:0.00},\"scribblePhysicsMs\":{r.scribbleFrameMs:0.00},\"scribblePhysicsMedianMs\":{r.scribbleMedianMs:0.00},\"scribbleReleaseFrameMs\":{r.scribbleReleaseMs:0.00},\"scribblePoints\":{r.scribblePoints},\"seconds\":{r.seconds:0.0}}}");

    /// <summary>The entry lines of an existing file by level, so a run over a range keeps the others.</summary>
    public static SortedDictionary<int, string> ReadEntries(string file)
    {
        var entries = new SortedDictionary<int, string>();
        if (!File.Exists(file)) return entries;
        foreach (var line in File.ReadAllLines(file))
        {
            var m = EntryLine.Match(line);
            // The separator comma is cut off because Write adds its own. When a level appears
            // twice, the later line wins.
            if (m.Success) entries[int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)] = line.Trim().TrimEnd(',');
        }
        return entries;
    }

    public sealed record Summary(int levels, double rankCorrelation, List<(string block, double mean)> blocks, List<int> failing, List<int> trivialWins);

    /// <summary>
    /// Works from the entry text, so lines kept from an earlier file count just like fresh ones.
    /// </summary>
    public static Summary Summarise(SortedDictionary<int, string> entries)
    {
        var levels = new List<int>(); var diffs = new List<double>(); var failing = new List<int>(); var trivial = new List<int>();
        foreach (var (n, text) in entries)
        {
            var o = JsonNode.Parse(text);
            levels.Add(n);
            diffs.Add(o["difficulty"]?["value"]?.GetValue<double>() ?? 0);
            // An entry without a readable verdict counts as failing, while a missing difficulty
            // above counts as 0.
            if (o["gates"]?["pass"]?.GetValue<bool>() != true) failing.Add(n);
            if (n >= TrivialFrom && (o["trivialBattery"]?["wins"]?.GetValue<int>() ?? 0) > 0) trivial.Add(n);
        }
        // Blocks of 25 by whole division: level 25 gives 24 / 25 = 0 and falls in "1-25", level 26
        // gives 1 and falls in "26-50". The label names the full block even when only some of its
        // levels are present.
        var blocks = levels.Zip(diffs).GroupBy(p => (p.First - 1) / 25)
            .Select(g => ($"{g.Key * 25 + 1}-{g.Key * 25 + 25}", Math.Round(g.Average(p => p.Second), 3))).ToList();
        return new Summary(levels.Count, Math.Round(Spearman(levels.Select(l => (double)l).ToList(), diffs), 3), blocks, failing, trivial);
    }

    public static string Write(SortedDictionary<int, string> entries, SolverSettings s)
    {
        var sum = Summarise(entries);
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"tool\": \"tools/LevelSolver\",\n");
        sb.Append($"  \"seed\": {s.seed},\n  \"randomSample\": {s.sample},\n  \"hintRuns\": {s.hintRuns},\n");
        sb.Append($"  \"levels\": {sum.levels},\n");
        sb.Append($"  \"rankCorrelation\": {LevelInfo.Num((float)sum.rankCorrelation)},\n");
        sb.Append("  \"difficultyByBlock\": [" + string.Join(", ", sum.blocks.Select(b => $"{{\"levels\": \"{b.block}\", \"mean\": {LevelInfo.Num((float)b.mean)}}}")) + "],\n");
        sb.Append("  \"trivialBatteryWinsPastLevel10\": [" + string.Join(",", sum.trivialWins) + "],\n");
        sb.Append("  \"failing\": [" + string.Join(",", sum.failing) + "],\n");
        sb.Append("  \"entries\": [\n");
        int i = 0;
        // The counter goes up before the comparison, so the last entry gets no comma.
        foreach (var text in entries.Values) sb.Append("    ").Append(text).Append(++i < entries.Count ? ",\n" : "\n");
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    public static string WriteCosts(SortedDictionary<int, string> entries) =>
        "{\n  \"note\": \"real-time costs of the last solver run on its machine, in milliseconds: the median of seven set-ups of the level, the slowest physics of a frame after the release with the hint and with a 400-point scribble (and its median; each frame the quickest of three identical runs), the scribble's release frame, which builds its body\",\n  \"entries\": [\n"
        + string.Join(",\n", entries.Values.Select(e => "    " + e)) + "\n  ]\n}\n";

    /// <summary>Spearman's rank correlation, ties ranked by their mean.</summary>
    public static double Spearman(List<double> a, List<double> b)
    {
        if (a.Count < 2) return 0;
        var ra = Ranks(a); var rb = Ranks(b);
        double ma = ra.Average(), mb = rb.Average(), num = 0, da = 0, db = 0;
        for (int i = 0; i < a.Count; i++) { num += (ra[i] - ma) * (rb[i] - mb); da += (ra[i] - ma) * (ra[i] - ma); db += (rb[i] - mb) * (rb[i] - mb); }
        // When one list holds a single repeated value its ranks have no spread, and the answer is
        // 0 instead of a division by zero.
        return da == 0 || db == 0 ? 0 : num / Math.Sqrt(da * db);
    }

    /// <summary>
    /// Ranks from 1, returned in the order of the input. For 5, 2, 5 the order is 1, 0, 2: the 2
    /// gets rank 1, and the two 5s at places 1 and 2 share (1 + 2) / 2 + 1 = 2.5.
    /// </summary>
    static double[] Ranks(List<double> v)
    {
        var order = Enumerable.Range(0, v.Count).OrderBy(i => v[i]).ToArray();
        var ranks = new double[v.Count];
        for (int i = 0; i < order.Length;)
        {
            // Stretches j to the end of a run of equal values, so that the whole run gets one rank
            // and the next round starts behind it.
            int j = i;
            while (j + 1 < order.Length && v[order[j + 1]] == v[order[i]]) j++;
            for (int k = i; k <= j; k++) ranks[order[k]] = (i + j) / 2.0 + 1;
            i = j + 1;
        }
        return ranks;
    }
}
