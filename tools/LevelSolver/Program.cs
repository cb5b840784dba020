/*
 * Runs the tool either as the parent, which hands out levels and writes the results, or as a
 * worker process, which plays them. Main reads the options and points the resource library at the
 * assets before anything looks up a level. MeasureLevels and SolveLevels both go through
 * RunWorkers, where each thread drives one process started by StartWorker. The two sides talk in
 * lines: a job and a level number go in, and a prefixed line of JSON comes back. The exit code is
 * 2 for a bad call, 1 for a failed check or an unsolved level and 0 otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Linewright.Game.Bot;
using Linewright.Runtime.Templates;

namespace Linewright.Tools.LevelSolver;

/// <summary>
/// Verifies levels by playing them through the real game, headless, through the pointer.
///   LevelSolver [A-B]            measure the levels and write assets/levels/manifest.json
///   LevelSolver [A-B] --check    measure and list the levels that fail a gate (exit 1 when any does)
///   LevelSolver [A-B] --solve    search each level for a hint and write the lines to --out
/// Options: --workers N (default: the core count), --seed S, --sample N (random lines per level),
/// --hint-runs N, --search N (lines sampled by --solve), --manifest FILE, --out FILE.
/// Each worker is a process of this tool with its own game; the figures do not depend on how many.
/// </summary>
static class Program
{
    /// <summary>
    /// The command line with its defaults. An end of -1 stands for the last shipped level, and a
    /// null path is filled in by Main or, for the level set, left to the resource library.
    /// </summary>
    sealed class Options
    {
        public int from = 1, to = -1, workers = Environment.ProcessorCount;
        public bool check, solve, worker;
        public long seed = SolverSettings.DefaultSeed;
        public int sample = SolverSettings.DefaultSample, hintRuns = 10, search = 400;
        public string manifest, output = "solved-hints.json", assets, levels;
        public SolverSettings Settings => new(seed, sample, hintRuns, search);
    }

    const string Usage = "usage: LevelSolver [A-B] [--check | --solve [--out FILE]] [--workers N] [--seed S] [--sample N] [--hint-runs N] [--search N] [--manifest FILE] [--levels DIR]";

    static int Main(string[] args)
    {
        var o = Parse(args, out string error);
        if (error != null) { Console.Error.WriteLine(error); Console.Error.WriteLine(Usage); return 2; }
        // The parent passes its own folder to the workers with --assets, so only a call without
        // that option searches for it.
        o.assets ??= FindAssets();
        if (o.assets == null) { Console.Error.WriteLine("LevelSolver: run it inside the repository (no assets found)"); return 2; }
        AssetPaths.Root = o.assets;
        // --levels DIR: another level set (a test's fixtures) with the assets' cars and pictures
        ResourceLibrary.Default = new ResourceLibrary(o.assets, o.levels);
        // Comes before the range checks because a worker gets its levels on standard input and is
        // given no range.
        if (o.worker) return Worker(o);
        int shipped = Shipped();
        if (o.to < 0) o.to = shipped;
        // Only the upper end needs a check here: Parse has already made sure that 1 <= A <= B.
        if (shipped == 0 || o.to > shipped) { Console.Error.WriteLine($"LevelSolver: the levels are 1-{shipped}"); return 2; }
        o.manifest ??= Path.Combine(ResourceLibrary.Default.LevelsRoot, "manifest.json");
        return o.solve ? SolveLevels(o) : MeasureLevels(o, shipped);
    }

    /// <summary>
    /// Stops at the first bad argument and hands its message out; the message is null when all is
    /// well.
    /// </summary>
    static Options Parse(string[] args, out string problem)
    {
        var o = new Options();
        string error = null;
        for (int i = 0; i < args.Length && error == null; i++)
        {
            string a = args[i];
            // Takes the argument after the current one and moves the loop on past it; null at the
            // end of the line, with the index left alone.
            string Next() => i + 1 < args.Length ? args[++i] : null;
            int Count(string name, int min)
            {
                var t = Next();
                // Digits only: a sign or a space is refused, and so is a missing value, since
                // parsing null fails. The returned minimum is then of no account, because the
                // error ends the loop.
                if (int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min) return n;
                error = $"{name} needs a number of at least {min}";
                return min;
            }
            switch (a)
            {
                case "--check": o.check = true; break;
                case "--solve": o.solve = true; break;
                case "--worker": o.worker = true; break;
                case "--workers": o.workers = Count(a, 1); break;
                case "--sample": o.sample = Count(a, 1); break;
                case "--hint-runs": o.hintRuns = Count(a, 1); break;
                case "--search": o.search = Count(a, 1); break;
                case "--seed":
                    if (!long.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out o.seed)) error = "--seed needs a number";
                    break;
                case "--manifest": o.manifest = Path.GetFullPath(Next() ?? "."); break;
                case "--out": o.output = Next() ?? o.output; break;
                case "--assets": o.assets = Next(); break;
                case "--levels": o.levels = Path.GetFullPath(Next() ?? "."); break;
                default:
                    // Either one number or two: "7" sets both ends to 7 and "3-12" sets 3 and 12.
                    // Something like "-5" splits into an empty part and "5", and the empty part
                    // makes it an unknown option.
                    var parts = a.Split('-');
                    if (parts.Length is 1 or 2 && parts.All(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
                    {
                        o.from = int.Parse(parts[0], CultureInfo.InvariantCulture);
                        o.to = int.Parse(parts[^1], CultureInfo.InvariantCulture);
                        if (o.from < 1 || o.to < o.from) error = $"a level range is A-B with 1 <= A <= B, not '{a}'";
                    }
                    else error = $"unknown option '{a}'";
                    break;
            }
        }
        // Tested after the loop, since the two can come in either order; an earlier error is kept.
        if (o.check && o.solve) error ??= "--check and --solve exclude each other";
        problem = error;
        return o;
    }

    /// <summary>
    /// Measures the range, then either merges the results into the files or, with --check, judges
    /// them and leaves the files untouched.
    /// </summary>
    static int MeasureLevels(Options o, int shipped)
    {
        var clock = Stopwatch.StartNew();
        // Progress goes to standard error, which leaves standard output to the closing summary.
        var reports = RunWorkers<LevelReport>(o, "measure", r => Console.Error.WriteLine(
            $"level {r.level}: {(Manifest.Failures(r) is { Count: 0 } ? "pass" : "fail: " + string.Join("; ", Manifest.Failures(r)))}"));
        double wall = clock.Elapsed.TotalSeconds;
        // A check starts from nothing, so its summary covers the levels just measured and no older
        // ones; a writing run starts from the file and replaces what it measured.
        var entries = o.check ? new SortedDictionary<int, string>() : Manifest.ReadEntries(o.manifest);
        var costFile = Path.Combine(Path.GetDirectoryName(o.manifest)!, "frame-costs.json");
        var costs = o.check ? new SortedDictionary<int, string>() : Manifest.ReadEntries(costFile);
        foreach (var r in reports) { entries[r.level] = Manifest.Entry(r); costs[r.level] = Manifest.CostEntry(r); }
        if (!o.check)
        {
            // entries of levels that no longer ship are dropped
            foreach (var n in entries.Keys.Where(n => n > shipped).ToList()) { entries.Remove(n); costs.Remove(n); }
            Directory.CreateDirectory(Path.GetDirectoryName(o.manifest)!);
            File.WriteAllText(o.manifest, Manifest.Write(entries, o.Settings));
            File.WriteAllText(costFile, Manifest.WriteCosts(costs));
        }
        // Taken over the merged entries, whereas the pass and fail counts printed below come from
        // this run's reports alone.
        var sum = Manifest.Summarise(entries);
        long attempts = reports.Sum(r => (long)r.attempts + r.costAttempts);
        // Seconds spent inside the workers, added up over all levels. With several workers this
        // can exceed the wall time, so the two rates printed below differ.
        double busy = reports.Sum(r => r.seconds);
        Console.WriteLine($"levels {o.from}-{o.to}: {reports.Count(r => Manifest.Failures(r).Count == 0)} pass, {reports.Count(r => Manifest.Failures(r).Count > 0)} fail");
        Console.WriteLine($"difficulty rank correlation with the level number: {sum.rankCorrelation.ToString("0.###", CultureInfo.InvariantCulture)}");
        foreach (var (block, mean) in sum.blocks) Console.WriteLine($"difficulty of levels {block}: {mean.ToString("0.###", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"trivial battery wins past level 10: {(sum.trivialWins.Count == 0 ? "none" : string.Join(",", sum.trivialWins))}");
        // The tiny lower bound guards the division when no report carries a time, as when every
        // worker stopped on its level.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{attempts} attempts in {wall:0.0} s with {o.workers} workers: {attempts / wall:0} attempts/s, {attempts / Math.Max(busy, 1e-9):0.0} per worker-second"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"slowest set-up (median of 7) {reports.Max(r => r.setUpMs):0.00} ms; slowest physics of a frame after the release: hint {reports.Max(r => r.hintFrameMs):0.00} ms, 400-point scribble {reports.Max(r => r.scribbleFrameMs):0.00} ms; slowest release frame of the scribble {reports.Max(r => r.scribbleReleaseMs):0.00} ms"));
        if (!o.check) Console.WriteLine($"wrote {o.manifest}");
        var failing = reports.Where(r => Manifest.Failures(r).Count > 0).ToList();
        // The curve is judged only over the full set; a few neighbouring levels say little about
        // whether difficulty rises with the number.
        bool wholeSet = o.from == 1 && o.to == shipped;
        bool curveFails = wholeSet && sum.rankCorrelation < Manifest.MinRankCorrelation;
        if (o.check)
        {
            foreach (var r in failing) Console.WriteLine($"FAIL level {r.level}: {string.Join("; ", Manifest.Failures(r))}");
            // real-time costs vary with the machine's load, so they are reported, not gated
            foreach (var r in reports.Where(r => r.setUpMs > Manifest.MaxSetUpMs || r.hintFrameMs > Manifest.MaxPhysicsMs || r.scribbleFrameMs > Manifest.MaxPhysicsMs))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"SLOW level {r.level}: set-up {r.setUpMs:0.00} ms, physics with the hint {r.hintFrameMs:0.00} ms, with a 400-point scribble {r.scribbleFrameMs:0.00} ms"));
            if (curveFails) Console.WriteLine($"FAIL difficulty does not rise with the level number (rank correlation {sum.rankCorrelation.ToString("0.###", CultureInfo.InvariantCulture)} < {Manifest.MinRankCorrelation})");
            // Slow levels are listed above but have no say in the exit code.
            return failing.Count > 0 || curveFails ? 1 : 0;
        }
        // A writing run succeeds even when levels fail their gates; the failures are recorded in
        // the manifest.
        return 0;
    }

    /// <summary>
    /// Searches the range for hints and writes what was found to the output file, leaving the
    /// manifest alone. Succeeds only when every level has a line.
    /// </summary>
    static int SolveLevels(Options o)
    {
        var clock = Stopwatch.StartNew();
        var reports = RunWorkers<SolveReport>(o, "solve", r => Console.Error.WriteLine(r.found
            ? string.Create(CultureInfo.InvariantCulture, $"level {r.level}: a line of length {r.length:0.00}, forgiveness {r.forgivenessWins} of {r.forgivenessSample}")
            : $"level {r.level}: no winning line in {r.sampled} samples"));
        // Doubled braces stand for single ones in the JSON. The invariant culture keeps the plain
        // numbers alike on every machine.
        var lines = reports.OrderBy(r => r.level).Select(r => string.Create(CultureInfo.InvariantCulture,
            $"    {{\"level\":{r.level},\"found\":{(r.found ? "true" : "false")},\"hint\":{LevelInfo.Points(r.points.Select(p => new Vector2(p[0], p[1])))},\"length\":{LevelInfo.Num(r.length)},\"forgiveness\":{{\"wins\":{r.forgivenessWins},\"sample\":{r.forgivenessSample}}},\"sampled\":{r.sampled},\"sampledWins\":{r.sampledWins},\"attempts\":{r.attempts}}}"));
        File.WriteAllText(o.output, $"{{\n  \"seed\": {o.seed},\n  \"search\": {o.search},\n  \"hints\": [\n{string.Join(",\n", lines)}\n  ]\n}}\n");
        long attempts = reports.Sum(r => (long)r.attempts);
        double wall = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"{reports.Count(r => r.found)} of {reports.Count} levels solved; wrote {Path.GetFullPath(o.output)}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{attempts} attempts in {wall:0.0} s with {o.workers} workers: {attempts / wall:0} attempts/s"));
        return reports.All(r => r.found) ? 0 : 1;
    }

    /// <summary>
    /// The reports keep their data in public fields, which the serializer skips by default. Parent
    /// and worker share these options, so both sides agree on the form.
    /// </summary>
    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };
    /// <summary>
    /// Marks the answers on a worker's standard output, so that other text printed there can be
    /// skipped.
    /// </summary>
    const string ResultPrefix = "RESULT ";

    /// <summary>
    /// Hands the levels to worker processes one at a time, as each finishes its last; answers the
    /// reports in level order. A worker that dies is replaced and its level reported as an error.
    /// </summary>
    static List<T> RunWorkers<T>(Options o, string job, Action<T> progress) where T : class
    {
        // Both ends count, so 3-5 queues three levels. The queue and the result list are shared by
        // the threads and touched only under the gate while these run.
        var queue = new Queue<int>(Enumerable.Range(o.from, o.to - o.from + 1));
        var results = new List<T>();
        var gate = new object();
        // With fewer levels than workers, the surplus processes would have nothing to do.
        int workers = Math.Min(o.workers, queue.Count);
        var threads = Enumerable.Range(0, workers).Select(_ => new Thread(() =>
        {
            Process proc = null;
            try
            {
                while (true)
                {
                    int level;
                    // Checking and taking happen under one lock, so two threads cannot get the
                    // same level or both take the last one.
                    lock (gate) { if (queue.Count == 0) break; level = queue.Dequeue(); }
                    // Started with the thread's first level, kept for the following ones, and
                    // started afresh after a failure.
                    proc ??= StartWorker(o);
                    proc.StandardInput.WriteLine($"{job} {level}");
                    proc.StandardInput.Flush();
                    string line;
                    // Reads past unmarked lines until the answer arrives; null means the worker
                    // closed its output, which normally happens when it dies.
                    while ((line = proc.StandardOutput.ReadLine()) != null && !line.StartsWith(ResultPrefix)) { }
                    T result = line == null ? null : JsonSerializer.Deserialize<T>(line[ResultPrefix.Length..], Json);
                    // The level is not queued again, so one that brings down its worker costs a
                    // single process and cannot hold up the run.
                    if (result == null)
                    {
                        try { proc.Kill(); } catch (InvalidOperationException) { }
                        proc.Dispose();
                        proc = null;
                        result = Failed<T>(level);
                    }
                    // The callback runs inside the lock too, so progress lines come one at a time;
                    // a slow callback would hold up the other threads.
                    lock (gate) { results.Add(result); progress(result); }
                }
            }
            finally
            {
                if (proc != null)
                {
                    // Closing its input ends the worker's read loop. The wait is limited to ten
                    // seconds and errors are ignored, as the results are already in hand.
                    try { proc.StandardInput.Close(); proc.WaitForExit(10_000); } catch (Exception) { }
                    proc.Dispose();
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // The threads finish levels in any order; sorting makes the output independent of the
        // number of workers. A new report type needs its own case here and in Failed.
        return results.OrderBy(r => r is LevelReport l ? l.level : (r as SolveReport).level).ToList();
    }

    /// <summary>
    /// The error text makes a measured level fail its gates; a solve report carries just its level
    /// number.
    /// </summary>
    static T Failed<T>(int level) where T : class =>
        typeof(T) == typeof(LevelReport) ? new LevelReport { level = level, error = "the worker stopped on this level" } as T
        : new SolveReport { level = level } as T;

    /// <summary>
    /// Starts this same program again with the options that shape the figures. Its standard error
    /// is not redirected, so messages go straight to the parent's console.
    /// </summary>
    static Process StartWorker(Options o)
    {
        var self = Environment.ProcessPath;
        var psi = new ProcessStartInfo(self)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = false,
            UseShellExecute = false,
        };
        // run as "dotnet LevelSolver.dll" when started that way
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        // Without this the worker would play the default level set while the parent counts the
        // levels of another.
        if (o.levels != null) { psi.ArgumentList.Add("--levels"); psi.ArgumentList.Add(o.levels); }
        // An option that changes what a level yields must be passed on here, or the workers
        // quietly use its default. The range, the worker count and the output paths stay with the
        // parent.
        foreach (var a in new[] { "--worker", "--assets", o.assets, "--seed", o.seed.ToString(CultureInfo.InvariantCulture),
                     "--sample", o.sample.ToString(CultureInfo.InvariantCulture), "--hint-runs", o.hintRuns.ToString(CultureInfo.InvariantCulture),
                     "--search", o.search.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        return Process.Start(psi);
    }

    /// <summary>A worker: one job per line on standard input, one result line per job on standard output.</summary>
    static int Worker(Options o)
    {
        var settings = o.Settings;
        Dictionary<int, List<Vector2>> hints = null;
        // Reads the hints of all shipped levels in one game on first use and keeps them for later
        // levels. Only measuring asks for them, so a solving worker skips that cost.
        IReadOnlyDictionary<int, List<Vector2>> AllHints()
        {
            if (hints != null) return hints;
            hints = new Dictionary<int, List<Vector2>>();
            using var session = LevelMeasure.NewGame();
            int shipped = Shipped();
            // A level that cannot be read gets an empty list, which the measuring passes over
            // because it plays only hints of two points or more.
            for (int n = 1; n <= shipped; n++) hints[n] = LevelInfo.Read(session, n)?.hint ?? new List<Vector2>();
            return hints;
        }
        var measure = new LevelMeasure(settings, AllHints);
        var solve = new LevelSolve(settings);
        string line;
        while ((line = Console.In.ReadLine()) != null)
        {
            var parts = line.Split(' ');
            // A line that is not a job and a number gets no answer; RunWorkers sends exactly that
            // form.
            if (parts.Length != 2 || !int.TryParse(parts[1], out int level)) continue;
            object result;
            try { result = parts[0] == "solve" ? solve.Run(level) : measure.Run(level); }
            catch (Exception e)
            {
                // An exception costs only this level: the details go to standard error, an answer
                // is still sent, and the process takes the next job.
                Console.Error.WriteLine($"level {level}: {e}");
                result = parts[0] == "solve" ? new SolveReport { level = level } : new LevelReport { level = level, error = $"{e.GetType().Name}: {e.Message}" };
            }
            // The JSON is written without line breaks, which matters because the parent reads one
            // line as the whole answer.
            Console.Out.WriteLine(ResultPrefix + JsonSerializer.Serialize(result, result.GetType(), Json));
            // The parent is blocked until this line arrives, so it must not linger in a buffer.
            Console.Out.Flush();
        }
        return 0;
    }

    /// <summary>
    /// Counts up from level 1 to the first missing template: with 1 to 6 and 8 present the answer
    /// is 6. Relies on the resource library Main has set.
    /// </summary>
    static int Shipped()
    {
        int n = 0;
        while (n < 100_000 && ResourceLibrary.Default.TemplateFile($"DrawBridge/Level {n + 1}") != null) n++;
        return n;
    }

    /// <summary>
    /// Climbs from the working directory to the first folder holding the solution file, then tries
    /// the same from the program's own folder. Null when neither path leads to one.
    /// </summary>
    static string FindAssets()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Linewright.slnx"))) return Path.Combine(dir.FullName, "assets");
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Linewright.slnx"))) return Path.Combine(dir.FullName, "assets");
        return null;
    }
}
