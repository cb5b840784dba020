using System.Numerics;
using Linewright.Runtime.Templates;

namespace Linewright.Tools.LevelBuilder.Generator;

/// <summary>
/// Turns the level plan into level files: each level is built from its idea with a seed derived from the
/// run's seed and the level number, written, and played headless (its hint must win, no line must lose).
/// A candidate that fails is rebuilt with the next seed, a little easier, a bounded number of times.
/// </summary>
static class LevelGenerator
{
    public const int DefaultSeed = 20261223;
    public const int MaxTries = 8;

    /// <summary>The level for a plan entry at one try: the same seed and try give the same level.</summary>
    public static LevelSpec Build(PlanEntry entry, int seed, int attempt)
    {
        var rng = new Random(unchecked(seed * 31 + entry.number * 7919 + attempt * 104729));
        float t = Math.Clamp(entry.difficulty - attempt * 0.12f, 0f, 1f);
        var spec = entry.build(entry.number, t, rng);
        spec.number = entry.number;
        spec.seed = attempt;
        spec.bonus = entry.bonus;
        if (spec.ink <= 0 && !entry.bonus && entry.number > LevelPlan.HandMade) spec.ink = InkFor(entry.number, spec.HintLength());
        return spec;
    }

    /// <summary>The ink limit: the intended line's length times a factor that falls from 1.8 to 1.25 past the teaching levels.</summary>
    public static float InkFor(int number, float hintLength)
    {
        if (number <= LevelPlan.TeachingLevels) return 0f;
        float k = Math.Clamp((number - LevelPlan.TeachingLevels - 1) / (float)(LevelPlan.Count - LevelPlan.TeachingLevels - 1), 0f, 1f);
        return MathF.Round(hintLength * (1.8f - 0.55f * k) * 10f) / 10f;
    }

    public static string Text(LevelSpec spec) => Program.Compact(spec.Write()) + "\n";

    public static string LevelFile(string assets, int number) => Path.Combine(assets, "levels", "DrawBridge", $"Level {number}.json");

    /// <summary>--generate [--from A --to B] [--seed S]: writes and checks the plan's levels.</summary>
    public static int Run(string assets, string[] args)
    {
        int from = IntArg(args, "--from", 1), to = IntArg(args, "--to", LevelPlan.Count), seed = IntArg(args, "--seed", DefaultSeed);
        to = Math.Min(to, LevelPlan.Count);
        Directory.CreateDirectory(Path.GetDirectoryName(LevelFile(assets, 1))!);
        int failed = 0;
        foreach (var entry in LevelPlan.Entries().Where(e => e.number >= from && e.number <= to))
        {
            bool ok = false;
            for (int attempt = 0; attempt < MaxTries && !ok; attempt++)
            {
                var spec = Build(entry, seed, attempt);
                File.WriteAllText(LevelFile(assets, entry.number), Text(spec));
                var (hint, none) = Check(assets, entry.number);
                ok = hint.won && !none.won;
                Console.WriteLine($"level {entry.number} ({entry.idea}, t={entry.difficulty:0.00}) try {attempt}: hint {(hint.won ? "won" : "lost: " + hint.reason)}, no line {(none.won ? "won" : "lost: " + none.reason)}{(ok ? "" : "   <-- rebuilt")}");
            }
            // the plan's idea would not come out winnable: an easy level of a sturdier idea takes its place
            for (int f = 0; !ok && f < LevelPlan.Fallbacks.Length; f++)
            {
                var fallback = entry with { idea = LevelPlan.Fallbacks[f], difficulty = 0f, build = Catalogue.Get(LevelPlan.Fallbacks[f]).Build };
                for (int attempt = 0; attempt < MaxTries && !ok; attempt++)
                {
                    var spec = Build(fallback, seed, attempt);
                    File.WriteAllText(LevelFile(assets, entry.number), Text(spec));
                    var (hint, none) = Check(assets, entry.number);
                    ok = hint.won && !none.won;
                    Console.WriteLine($"level {entry.number} falls back on {fallback.idea} try {attempt}: {(ok ? "ok" : "rebuilt")}");
                }
            }
            if (!ok) failed++;
        }
        Console.WriteLine(failed == 0 ? $"generated levels {from}-{to}" : $"{failed} levels failed every try");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Plays a level file just written: a fresh library, so no earlier copy of the level is reused.</summary>
    public static (Linewright.Game.Bot.LevelOutcome hint, Linewright.Game.Bot.LevelOutcome none) Check(string assets, int number)
    {
        ResourceLibrary.Default = new ResourceLibrary(assets);
        using var player = new LinePlayer();
        var hint = player.Play(number, null);
        var none = player.Play(number, Array.Empty<Vector2>());
        if (!hint.won || none.won) return (hint, none);
        // a level whose hint only just wins loses on another run of the physics (after other levels in one
        // session): the hint must win again after that, and most small variations of it must win too
        var again = player.Play(number, null);
        if (!again.won) return (again, none);
        var spec = Variations(HintOf(assets, number)).Count(v => player.Play(number, v).won);
        return spec * 2 > 8 ? (hint, none) : (new Linewright.Game.Bot.LevelOutcome(number, false, $"unforgiving ({spec}/8 variations win)"), none);
    }

    static List<Vector2> HintOf(string assets, int number)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(LevelFile(assets, number)))!;
        var hint = root["children"]!.AsArray().First(c => (string)c!["name"]! == "HintObj")!;
        var points = hint["components"]![0]!["points"]!.AsArray();
        return points.Select(p => new Vector2((float)p![0]!, (float)p[1]!)).ToList();
    }

    /// <summary>--try Idea difficulty seed slot: writes one idea into a level slot and plays its hint, no line and the trivial lines.</summary>
    public static int Try(string assets, string[] args)
    {
        int at = Array.IndexOf(args, "--try");
        var idea = Catalogue.Get(args[at + 1]);
        float t = float.Parse(args[at + 2], System.Globalization.CultureInfo.InvariantCulture);
        int seed = int.Parse(args[at + 3]), slot = int.Parse(args[at + 4]);
        var spec = idea.Build(slot, t, new Random(seed));
        spec.number = slot;
        File.WriteAllText(LevelFile(assets, slot), Text(spec));
        ResourceLibrary.Default = new ResourceLibrary(assets);
        using var player = new LinePlayer();
        Console.WriteLine($"hint: {player.Play(slot, null)}");
        Console.WriteLine($"none: {player.Play(slot, Array.Empty<Vector2>())}");
        int wins = 0;
        foreach (var (name, line) in TrivialLines.For(spec))
        {
            var r = player.Play(slot, line);
            if (r.won) wins++;
            if (r.won || args.Contains("--all")) Console.WriteLine($"  {name}: {r}");
        }
        Console.WriteLine($"trivial lines won: {wins}");
        int kept = 0, tried = 0;
        foreach (var line in Variations(spec.hint))
        {
            tried++;
            if (player.Play(slot, line).won) kept++;
        }
        Console.WriteLine($"variations of the hint won: {kept}/{tried}");
        return 0;
    }

    /// <summary>Small variations of a line: shifted by 0.15 each way, its end moved by 0.4 each way.</summary>
    public static IEnumerable<List<Vector2>> Variations(IReadOnlyList<Vector2> hint)
    {
        foreach (var d in new[] { new Vector2(0.15f, 0), new Vector2(-0.15f, 0), new Vector2(0, 0.15f), new Vector2(0, -0.15f) })
            yield return hint.Select(p => p + d).ToList();
        foreach (var d in new[] { new Vector2(0.4f, 0), new Vector2(-0.4f, 0), new Vector2(0, 0.4f), new Vector2(0, -0.4f) })
        {
            var v = hint.ToList();
            v[^1] += d;
            yield return v;
        }
    }

    static int IntArg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }
}
