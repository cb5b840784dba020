using System.Numerics;
using Linewright.Runtime.Templates;
using Linewright.Tools.LevelSolver;

namespace Linewright.Tools.LevelBuilder.Generator;

/// <summary>
/// Turns the level plan into level files: each level is built from its idea with a seed derived from the
/// run's seed and the level number, written, and played headless (its hint must win, no line must lose).
/// A candidate that fails is rebuilt with the next seed, a little easier, a bounded number of times.
/// </summary>
static class LevelGenerator
{
    public const int DefaultSeed = 20261223;
    public const int MaxTries = 3;

    /// <summary>
    /// The level for a plan entry at one try, at the place-th of the places farthest from the other lines:
    /// the same seed, try and place give the same level; null when there is no such place. Each try is a
    /// little easier than the one before. A level settled late (settleFrom: its first try then) starts
    /// again from its full difficulty and may stand at any height.
    /// </summary>
    public static LevelSpec Build(PlanEntry entry, int seed, int attempt, IReadOnlyList<Vector2[]> others = null, int place = 0, int? settleFrom = null)
    {
        var rng = new Random(unchecked(seed * 31 + entry.number * 7919 + attempt * 104729));
        float t = Math.Clamp(entry.difficulty - (attempt - (settleFrom ?? 0)) * 0.12f, 0f, 1f);
        var spec = entry.build(entry.number, t, rng);
        // consecutive levels (built in one wave) get bands of heights far apart
        if (entry.number > LevelPlan.HandMade)
        {
            // (a level settled late is built alone: any height will do)
            var moves = Spacing.FarMoves(spec, others ?? Array.Empty<Vector2[]>(), LowestRoad, HighestRoad, SideRoom, entry.number * 5 % Wave, settleFrom == null ? Wave : 1, place + 1);
            if (place >= moves.Count) return null;
            spec.Shift(moves[place]);
        }
        else if (place > 0) return null;
        spec.number = entry.number;
        spec.seed = attempt;
        spec.bonus = entry.bonus;
        // a bonus level that fell back on another idea still has its coins, along the road past the line
        if (entry.bonus && entry.idea != "Bonus" && spec.hint.Count > 0)
        {
            var end = spec.hint[^1];
            spec.Coin(end.X + 0.9f, end.Y + 0.7f).Coin(end.X + 1.8f, end.Y + 0.7f).Coin(end.X + 2.7f, end.Y + 0.7f);
        }
        if (spec.ink <= 0 && !entry.bonus && entry.number > LevelPlan.HandMade) spec.ink = InkFor(entry.number, spec.HintLength());
        return spec;
    }

    /// <summary>
    /// The heights the car's road may stand at past the teaching levels (the portrait view is tall). Not
    /// lower: the camera looks down on low ground, whose top face then shows wide above its front edge, and
    /// a press anywhere on that face begins a line, so low levels would take each other's lines.
    /// </summary>
    public const float LowestRoad = -3f, HighestRoad = 5f;
    /// <summary>How far the car and the flag stay from the view's side edges.</summary>
    const float SideRoom = 7.2f;

    /// <summary>The ink limit: the intended line's length times a factor that falls from 1.8 to 1.25 past the teaching levels.</summary>
    public static float InkFor(int number, float hintLength)
    {
        if (number <= LevelPlan.TeachingLevels) return 0f;
        float k = Math.Clamp((number - LevelPlan.TeachingLevels - 1) / (float)(LevelPlan.Count - LevelPlan.TeachingLevels - 1), 0f, 1f);
        return MathF.Round(hintLength * (1.8f - 0.55f * k) * 10f) / 10f;
    }

    public static string Text(LevelSpec spec) => Program.Compact(spec.Write()) + "\n";

    public static string LevelFile(string assets, int number) => Path.Combine(assets, "levels", "DrawBridge", $"Level {number}.json");

    /// <summary>
    /// --generate [--from A --to B] [--seed S] [--workers N] [--rounds R]: builds the plan's levels in worker processes,
    /// each candidate judged by <see cref="Judge"/>; then plays every level's hint on every other level
    /// past the teaching ones and rebuilds, with its next tries, each level another level's hint wins;
    /// then, for the whole plan, measures every level's difficulty and gives the levels their final
    /// numbers (<see cref="Ordering"/>). The same seed writes the same files, whatever the number of workers.
    /// </summary>
    public static int Run(string assets, string[] args)
    {
        int from = IntArg(args, "--from", 1), to = IntArg(args, "--to", LevelPlan.Count), seed = IntArg(args, "--seed", DefaultSeed);
        int workers = IntArg(args, "--workers", Environment.ProcessorCount);
        to = Math.Min(to, LevelPlan.Count);
        Directory.CreateDirectory(Path.GetDirectoryName(LevelFile(assets, 1))!);
        using var pool = new GeneratorPool(assets, seed, workers);
        // in waves of the pool's size: each level is placed away from the lines of the waves before it
        var built = new Dictionary<int, GenReport>();
        foreach (var wave in Enumerable.Range(from, to - from + 1).Chunk(Wave))
            foreach (var r in BuildWave(pool, wave.Select(n => (n, 0)), Enumerable.Range(1, wave[0] - 1))) { built[r.number] = r; Console.WriteLine(r); }
        var clashes = Settle(pool, built, Distinguish(pool, built, from, to, IntArg(args, "--rounds", DistinctRounds)), from, to);
        int weak = built.Values.Count(r => !r.pass);
        Console.WriteLine($"generated levels {from}-{to}: {built.Count - weak} pass the generator's gates{(weak > 0 ? $", {weak} weak: " + string.Join(",", built.Values.Where(r => !r.pass).Select(r => r.number)) : "")}");
        if (clashes.Count > 0) Console.WriteLine($"still won by another level's hint: {string.Join(",", clashes)}");
        if (from == 1 && to == LevelPlan.Count) Order(assets, pool, built);
        return built.Values.All(r => r.playable) ? 0 : 1;
    }

    public const int DistinctRounds = 12;
    /// <summary>Levels built at once; fixed, so that the files do not depend on the number of workers.</summary>
    public const int Wave = 12;

    /// <summary>Builds the levels (number, first try) at once, each placed away from the lines of the levels given.</summary>
    static List<GenReport> BuildWave(GeneratorPool pool, IEnumerable<(int number, int attempt)> levels, IEnumerable<int> avoid)
    {
        string list = Ranges(avoid);
        return pool.Run(levels.Select(l => $"build {l.number} {l.attempt} {list}"));
    }

    /// <summary>Level numbers written short: "1-30,45,50-52" ("-" for none).</summary>
    public static string Ranges(IEnumerable<int> numbers)
    {
        var sorted = numbers.Distinct().Order().ToList();
        if (sorted.Count == 0) return "-";
        var parts = new List<string>();
        for (int i = 0; i < sorted.Count;)
        {
            int j = i;
            while (j + 1 < sorted.Count && sorted[j + 1] == sorted[j] + 1) j++;
            parts.Add(i == j ? $"{sorted[i]}" : $"{sorted[i]}-{sorted[j]}");
            i = j + 1;
        }
        return string.Join(",", parts);
    }

    public static IEnumerable<int> ParseRanges(string text) => text == "-" ? Enumerable.Empty<int>() :
        text.Split(',').SelectMany(p =>
        {
            var ab = p.Split('-');
            int a = int.Parse(ab[0], System.Globalization.CultureInfo.InvariantCulture), b = ab.Length > 1 ? int.Parse(ab[1], System.Globalization.CultureInfo.InvariantCulture) : a;
            return Enumerable.Range(a, b - a + 1);
        });

    /// <summary>
    /// Plays every level's hint on every other level past the teaching ones; for each line shared, one of
    /// the two levels (<see cref="ToRebuild"/>) is rebuilt with its next tries, and checked again against
    /// every hint while the others are checked against its new one, for a bounded number of rounds.
    /// Returns the lines still shared.
    /// </summary>
    static HashSet<(int winner, int won)> Distinguish(GeneratorPool pool, Dictionary<int, GenReport> built, int from, int to, int rounds)
    {
        int first = Math.Max(from, LevelPlan.TeachingLevels + 1);
        var all = Enumerable.Range(first, Math.Max(0, to - first + 1)).ToList();
        var pairs = Crossed(pool, all, "*");
        // a round may part some levels and join others: the set with the fewest levels won stays
        var best = Snapshot(pool, built, pairs, from, to);
        for (int round = 0; round < rounds && pairs.Count > 0; round++)
        {
            var rebuild = ToRebuild(pairs).Where(n => n >= from && n <= to).ToList();
            if (rebuild.Count == 0) break;
            var rebuilt = new List<GenReport>();
            foreach (var wave in rebuild.Chunk(Wave))
                rebuilt.AddRange(BuildWave(pool, wave.Select(n => (n, built[n].attempt + 1)), Enumerable.Range(1, LevelPlan.Count).Except(wave)));
            foreach (var r in rebuilt) { built[r.number] = r; Console.WriteLine(r); }
            var fresh = rebuilt.Select(r => r.number).ToHashSet();
            // the rebuilt levels against every hint, the others against the rebuilt ones' new hints
            pairs.RemoveWhere(p => fresh.Contains(p.winner) || fresh.Contains(p.won));
            pairs.UnionWith(Crossed(pool, fresh.Where(n => n >= first).Order().ToList(), "*"));
            pairs.UnionWith(Crossed(pool, all.Where(n => !fresh.Contains(n)).ToList(), string.Join(",", fresh.Order())));
            Console.WriteLine($"distinctness round {round + 1}: {Won(pairs)} levels still won by another level's hint");
            if (Won(pairs) < Won(best.pairs)) best = Snapshot(pool, built, pairs, from, to);
        }
        if (Won(pairs) > Won(best.pairs))
        {
            foreach (var (n, text) in best.texts) File.WriteAllText(LevelFile(pool.Assets, n), text);
            foreach (var (n, r) in best.reports) built[n] = r;
            pairs = best.pairs;
            Console.WriteLine($"kept the levels of the round with {Won(pairs)} levels won by another level's hint");
        }
        return pairs;
    }

    public const int SettleRounds = 6;

    /// <summary>
    /// After the rounds, the lines still shared are parted one level at a time: the level to rebuild takes
    /// only a candidate clear of every other level (a longer search), else it stays as it was and the
    /// levels it shares a line with take the next turn (as they do for a level outside the range built).
    /// A level rebuilt clear can only meet the others rebuilt with it, so only those are played on each
    /// other. Returns the levels still won by another's hint.
    /// </summary>
    static List<int> Settle(GeneratorPool pool, Dictionary<int, GenReport> built, HashSet<(int winner, int won)> pairs, int from, int to)
    {
        bool Movable(int n) => n > LevelPlan.TeachingLevels && n >= from && n <= to;
        var stuck = new HashSet<int>();
        for (int round = 0; round < SettleRounds && pairs.Count > 0; round++)
        {
            var rebuild = SettleTurn(pairs, stuck, Movable);
            if (rebuild.Count == 0) break;
            var rebuilt = pool.Run(rebuild.Select(n => $"build {n} {built[n].attempt + 1} {Ranges(Enumerable.Range(1, LevelPlan.Count).Except(rebuild))} clear"));
            var fresh = new List<int>();
            foreach (var r in rebuilt)
            {
                Console.WriteLine(r);
                if (r.clear) { built[r.number] = r; fresh.Add(r.number); }
                else stuck.Add(r.number);
            }
            pairs.RemoveWhere(p => fresh.Contains(p.winner) || fresh.Contains(p.won));
            pairs.UnionWith(Crossed(pool, fresh, string.Join(",", fresh)));
            Console.WriteLine($"settling round {round + 1}: {Won(pairs)} levels still won by another level's hint");
        }
        return pairs.Select(p => p.won).Distinct().Order().ToList();
    }

    /// <summary>
    /// The levels rebuilt in one settling round: those <see cref="ToRebuild"/> picks, except that a level
    /// which could not be rebuilt clear (stuck) or may not be rebuilt hands its turn to the levels it shares a line with.
    /// </summary>
    public static List<int> SettleTurn(IEnumerable<(int winner, int won)> pairs, ISet<int> stuck, Func<int, bool> movable)
    {
        var open = pairs.Where(p => !stuck.Contains(p.won) || !stuck.Contains(p.winner)).ToList();
        return ToRebuild(open)
            .SelectMany(n => stuck.Contains(n) || !movable(n) ? open.Where(p => p.won == n || p.winner == n).Select(p => p.won == n ? p.winner : p.won) : new[] { n })
            .Where(n => movable(n) && !stuck.Contains(n)).Distinct().Order().ToList();
    }

    static int Won(HashSet<(int winner, int won)> pairs) => pairs.Select(p => p.won).Distinct().Count();

    /// <summary>The level files, build reports and shared lines as they stand, to come back to.</summary>
    static (Dictionary<int, string> texts, Dictionary<int, GenReport> reports, HashSet<(int winner, int won)> pairs) Snapshot(
        GeneratorPool pool, Dictionary<int, GenReport> built, HashSet<(int winner, int won)> pairs, int from, int to) =>
        (Enumerable.Range(from, to - from + 1).ToDictionary(n => n, n => File.ReadAllText(LevelFile(pool.Assets, n))),
         new Dictionary<int, GenReport>(built), new HashSet<(int, int)>(pairs));

    /// <summary>
    /// Which levels to rebuild for the lines they share: a level that three lines or more win takes
    /// too much, so it is rebuilt; else a line that wins two levels or more is too plain, so its own level
    /// is rebuilt (not a teaching level's, which stays); otherwise the level won.
    /// Two levels that share a line are never rebuilt in one round: rebuilt at once, neither would see
    /// the other's new line, and a group that all win each other would only move together.
    /// </summary>
    public static SortedSet<int> ToRebuild(IEnumerable<(int winner, int won)> pairs)
    {
        var list = pairs.Distinct().ToList();
        var wins = list.GroupBy(p => p.winner).ToDictionary(g => g.Key, g => g.Count());
        var wonBy = list.GroupBy(p => p.won).ToDictionary(g => g.Key, g => g.Count());
        var linked = list.SelectMany(p => new[] { (p.winner, p.won), (p.won, p.winner) }).ToHashSet();
        var rebuild = new SortedSet<int>();
        bool Free(int n) => n > LevelPlan.TeachingLevels && !rebuild.Any(r => r != n && linked.Contains((r, n)));
        foreach (var (winner, won) in list.OrderByDescending(p => wins[p.winner]).ThenBy(p => p.winner).ThenBy(p => p.won))
        {
            if (rebuild.Contains(winner) || rebuild.Contains(won)) continue;
            bool plain = winner > LevelPlan.TeachingLevels && wins[winner] >= 2 && wonBy[won] < 3;
            foreach (int n in plain ? new[] { winner, won } : new[] { won, winner })
                if (Free(n)) { rebuild.Add(n); break; }
        }
        return rebuild;
    }

    /// <summary>Plays the hints given on each of the levels: the pairs (whose hint, which level) that win.</summary>
    static HashSet<(int winner, int won)> Crossed(GeneratorPool pool, List<int> levels, string sources)
    {
        var pairs = new HashSet<(int, int)>();
        if (levels.Count == 0) return pairs;
        var crossed = pool.Run(levels.Select(n => $"cross {n} {sources}")).Where(r => r.winningHints.Count > 0).ToList();
        foreach (var c in crossed)
        {
            Console.WriteLine($"level {c.number}: won by the hints of {string.Join(",", c.winningHints)}");
            foreach (int w in c.winningHints) pairs.Add((w, c.number));
        }
        return pairs;
    }

    /// <summary>
    /// Measures every generated level's difficulty with the solver's sample and moves the levels to the
    /// numbers <see cref="Ordering"/> gives them (files renamed, names and decor following the number).
    /// </summary>
    static void Order(string assets, GeneratorPool pool, Dictionary<int, GenReport> built)
    {
        var movable = built.Values.Where(r => r.number > LevelPlan.TeachingLevels).OrderBy(r => r.number).ToList();
        var measured = pool.Run(movable.Select(r => $"difficulty {r.number} -")).ToDictionary(r => r.number);
        var bonus = LevelPlan.Entries().Where(e => e.bonus).Select(e => e.number).ToHashSet();
        var placed = movable.Select(r => new Placed(r.number, r.idea, bonus.Contains(r.number),
            LevelSolver.Manifest.Difficulty(measured[r.number].difficultyWins, measured[r.number].difficultySample))).ToList();
        var numbers = Ordering.NewNumbers(placed);
        var texts = numbers.Keys.ToDictionary(n => n, n => File.ReadAllText(LevelFile(assets, n)));
        foreach (var (old, now) in numbers)
        {
            var level = System.Text.Json.Nodes.JsonNode.Parse(texts[old])!.AsObject();
            LevelSpec.Renumber(level, old, now);
            File.WriteAllText(LevelFile(assets, now), Program.Compact(level) + "\n");
        }
        var curve = placed.Select(p => ((double)numbers[p.number], p.difficulty)).OrderBy(p => p.Item1).ToList();
        double rho = LevelSolver.Manifest.Spearman(curve.Select(c => c.Item1).ToList(), curve.Select(c => c.Item2).ToList());
        Console.WriteLine($"ordered {placed.Count} levels by difficulty: rank correlation with the number {rho:0.000}");
        foreach (var p in placed.OrderBy(p => numbers[p.number]))
            Console.WriteLine($"  level {numbers[p.number]} (built as {p.number}, {p.idea}): difficulty {p.difficulty:0.000}");
    }

    /// <summary>Places tried for one try of a level, farthest from the other lines first.</summary>
    public const int Places = 3;
    /// <summary>
    /// Passing candidates checked against the other levels' hints, at most, before the first one is kept;
    /// and per fallback idea, before the next idea is tried (twice that for the plan's own idea).
    /// </summary>
    public const int DistinctChecks = 16, ChecksPerIdea = 4;
    /// <summary>The same for a level that must come out clear or not at all.</summary>
    public const int ClearChecks = 40, ClearChecksPerIdea = 8;

    /// <summary>
    /// Builds level n from its try start on: each try is judged at the places farthest from the other
    /// levels' lines; a passing candidate is kept when no hint of the levels to avoid wins it and its own
    /// hint wins none of them (else the next place, then the next try, a bounded number of times; the first
    /// passing candidate stays when none is clear). A try whose geometry passes but whose own hint is weak
    /// gets the solver's searched line as its hint (and its ink from that line). When no try passes, the
    /// plan's fallback ideas are tried; when nothing passes, the best playable try is kept.
    /// With clearOnly, only a clear candidate is written, and the level file stays as it was when none is found.
    /// </summary>
    public static GenReport BuildLevel(string assets, string scratch, int number, int start, int seed, IEnumerable<int> avoid = null, bool clearOnly = false)
    {
        int maxChecks = clearOnly ? ClearChecks : DistinctChecks, perIdea = clearOnly ? ClearChecksPerIdea : ChecksPerIdea;
        // a level settled late starts again from its full difficulty (eased for every try before, it would be
        // the plainest level of its idea, whose line the others share) and is not kept to its wave's band of
        // heights, where the same neighbours stand
        int? settleFrom = clearOnly ? start : null;
        // the lines of the levels already made, which this one is placed away from and must not share lines with
        var otherHints = (avoid ?? Enumerable.Empty<int>()).Where(n => n != number && File.Exists(LevelFile(assets, n)))
            .Distinct().Order().Select(n => (n, hint: HintOf(assets, n))).Where(h => h.hint.Count >= 2).ToList();
        var others = otherHints.Select(h => Spacing.Resample(h.hint)).ToList();
        var entry = LevelPlan.Entries().First(e => e.number == number);
        bool strict = number > LevelPlan.TeachingLevels;
        GenReport kept = null, firstPassing = null;
        int checks = 0;
        var tries = new List<PlanEntry> { entry };
        if (number > LevelPlan.TeachingLevels)
        {
            // the sturdy ideas in turn, so that the levels that fall back do not all become the same one
            // (a fallback may bring an idea in before the plan does: the ordering then puts its easiest level first)
            var sturdy = LevelPlan.Fallbacks[..^1];
            var order = Enumerable.Range(0, sturdy.Length).Select(i => sturdy[(i + number) % sturdy.Length]).Append(LevelPlan.Fallbacks[^1]);
            tries.AddRange(order.Where(f => f != entry.idea).Select(f => entry with { idea = f, difficulty = entry.difficulty * 0.5f, build = Catalogue.Get(f).Build }));
        }
        bool searched = false;
        for (int k = 0; k < tries.Count; k++)
        {
            var e = tries[k];
            int count = number <= LevelPlan.TeachingLevels ? 1 : clearOnly ? 2 * MaxTries : MaxTries, ideaChecks = 0;
            // the plan's own idea gets twice the checks of a fallback: the fallbacks are what the set has too much of
            int ideaLimit = k == 0 ? 2 * perIdea : perIdea;
            for (int attempt = start; attempt < start + count && ideaChecks < ideaLimit; attempt++)
                for (int place = 0; place < Places && ideaChecks < ideaLimit; place++)
                {
                    var spec = Build(e, seed, attempt, others, place, settleFrom);
                    if (spec == null) break;
                    var verdict = Judged(scratch, spec);
                    if (!verdict.Passes && strict && !searched && verdict.failure.StartsWith("hint lost") || verdict.failure?.StartsWith("forgiveness") == true && !searched)
                    {
                        // the geometry holds and the constructed line is weak: let the solver find one (once a level)
                        searched = true;
                        var found = new LevelSolve(new SolverSettings(seed, 0, 0, 300)).Run(Judge.Slot, number);
                        if (found.found && found.forgivenessWins >= Judge.Margin(found.forgivenessSample))
                        {
                            spec.hint.Clear();
                            spec.hint.AddRange(found.points.Select(p => new Vector2(p[0], p[1])));
                            if (!e.bonus) spec.ink = InkFor(number, spec.HintLength());
                            var second = Judged(scratch, spec);
                            if (second.hintWins) verdict = second;
                            else spec = Build(e, seed, attempt, others, place, settleFrom);
                        }
                    }
                    var report = new GenReport
                    {
                        number = number, idea = e.idea, attempt = attempt, pass = verdict.Passes, verdict = verdict.ToString(),
                        playable = verdict.hintWins, text = Text(spec),
                    };
                    if (report.pass)
                    {
                        // the candidate is still in the slot: a clear one is kept at once
                        if (!strict) return Keep(assets, number, report);
                        checks++;
                        ideaChecks++;
                        var clash = Clash(assets, number, spec, otherHints);
                        if (clash == null) { report.clear = true; return Keep(assets, number, report); }
                        report.verdict += $" (but {clash})";
                        firstPassing ??= report;
                        if (checks >= maxChecks) return clearOnly ? NotClear(number, checks) : Keep(assets, number, firstPassing);
                        continue;
                    }
                    if (kept == null || (report.playable && !kept.playable)) kept = report;
                }
        }
        return clearOnly ? NotClear(number, checks) : Keep(assets, number, firstPassing ?? kept);
    }

    static GenReport NotClear(int number, int checks) =>
        new() { number = number, idea = "-", verdict = $"no clear candidate in {checks} checks: kept as it was", playable = true };

    static GenReport Keep(string assets, int number, GenReport report)
    {
        File.WriteAllText(LevelFile(assets, number), report.text);
        report.text = null;
        return report;
    }

    /// <summary>
    /// Whether the candidate in the scratch slot shares a line with the levels given: one of their hints
    /// wins it, or its hint wins one of them past the teaching levels. Null when it is clear.
    /// </summary>
    static string Clash(string assets, int number, LevelSpec spec, List<(int n, List<Vector2> hint)> others)
    {
        var byThem = Judge.FirstWinning(Judge.Slot, others);
        if (byThem != null) return $"won by the hint of {byThem}";
        var scratchLibrary = ResourceLibrary.Default;
        ResourceLibrary.Default = new ResourceLibrary(assets);
        try
        {
            var mine = spec.hint.ToList();
            var taken = Judge.FirstWonBy(others.Select(o => o.n).Where(n => n > LevelPlan.TeachingLevels), mine);
            return taken == null ? null : $"its hint wins {taken}";
        }
        finally { ResourceLibrary.Default = scratchLibrary; }
    }

    /// <summary>Writes the level into the scratch slot and judges it there.</summary>
    static Verdict Judged(string scratchLevels, LevelSpec spec)
    {
        var file = Path.Combine(scratchLevels, "DrawBridge", $"Level {Judge.Slot}.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, Text(spec));
        ResourceLibrary.Default.Forget();
        return Judge.Check(spec.number > LevelPlan.TeachingLevels);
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

    public static List<Vector2> HintOf(string assets, int number)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(LevelFile(assets, number)))!;
        var hint = root["children"]!.AsArray().First(c => (string)c!["name"]! == "HintObj")!;
        var points = hint["components"]![0]!["points"]!.AsArray();
        return points.Select(p => new Vector2((float)p![0]!, (float)p[1]!)).ToList();
    }

    /// <summary>
    /// --try Idea difficulty seed number: builds one idea as level number (its ink and seeds) in a scratch
    /// slot and prints the judge's verdict, and with --solve the solver's searched line and its verdict.
    /// </summary>
    public static int Try(string assets, string[] args)
    {
        int at = Array.IndexOf(args, "--try");
        var idea = Catalogue.Get(args[at + 1]);
        float t = float.Parse(args[at + 2], System.Globalization.CultureInfo.InvariantCulture);
        int seed = int.Parse(args[at + 3]), number = int.Parse(args[at + 4]);
        var scratch = Path.Combine(Path.GetTempPath(), "linewright-try-" + Guid.NewGuid().ToString("N")[..12]);
        ResourceLibrary.Default = new ResourceLibrary(assets, scratch);
        try
        {
            var spec = idea.Build(number, t, new Random(seed));
            spec.number = number;
            if (spec.ink <= 0 && number > LevelPlan.TeachingLevels) spec.ink = InkFor(number, spec.HintLength());
            // --line x,y,x,y,...: play this line as the hint instead (the ink stays the built one's)
            int lineAt = Array.IndexOf(args, "--line");
            if (lineAt >= 0) spec.Hint(args[lineAt + 1].Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray());
            Console.WriteLine($"{args[at + 1]} t={t} seed {seed} as level {number}: hint length {spec.HintLength():0.00}, ink {spec.ink:0.0}: {Judged(scratch, spec)}");
            string P(IEnumerable<Vector2> ps) => string.Join(" ", ps.Select(p => $"({p.X:0.00},{p.Y:0.00})"));
            Console.WriteLine($"car {P(new[] { spec.car })} flag {P(new[] { spec.flag })} hint {P(spec.hint)}");
            foreach (var g in spec.grounds) Console.WriteLine("  ground " + P(g.Where(p => p.Y > LevelSpec.GroundBottom)));
            foreach (var b in spec.solids) Console.WriteLine("  solid " + P(b));
            if (args.Contains("--trace")) Program.Trace(Judge.Slot);
            if (args.Contains("--solve"))
            {
                var found = new LevelSolve(new SolverSettings(seed, 0, 0, 300)).Run(Judge.Slot, number);
                Console.WriteLine(found.found ? $"searched: {string.Join(" ", found.points.Select(p => $"({p[0]:0.00},{p[1]:0.00})"))} forgiveness {found.forgivenessWins}/{found.forgivenessSample}" : $"searched: none of {found.sampled} won");
            }
        }
        finally { try { Directory.Delete(scratch, true); } catch (IOException) { } }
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
