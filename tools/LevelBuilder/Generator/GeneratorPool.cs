using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Linewright.Runtime.Templates;

namespace Linewright.Tools.LevelBuilder.Generator;

/// <summary>What a generator worker answers for one job.</summary>
sealed class GenReport
{
    public int number, attempt;
    public string idea, verdict, text;
    public bool pass, playable;
    /// <summary>Kept because no other level's hint wins it and its hint wins none of them.</summary>
    public bool clear;
    public List<int> winningHints = new();
    public int difficultyWins, difficultySample;
    public override string ToString() => $"level {number} ({idea}, try {attempt}): {verdict}";
}

/// <summary>
/// Worker processes of the level builder, each with its own game and scratch level slot: "build N T [M [clear]]"
/// builds level N from try T (placed away from the lines of the levels M, when given: "1-30,45") and writes it into the assets
/// (with "clear", only a candidate that shares no line with M); "cross N S" plays the hints of the levels S
/// ("*" for all) on level N; "difficulty N -" plays the solver's random sample on level N. Answers come back in the order the jobs were given.
/// </summary>
sealed class GeneratorPool : IDisposable
{
    const string ResultPrefix = "RESULT ";
    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };
    readonly string assets;
    readonly int seed, workers;
    readonly List<Process> idle = new();
    readonly object gate = new();

    public GeneratorPool(string assets, int seed, int workers) { this.assets = assets; this.seed = seed; this.workers = Math.Max(1, workers); }

    /// <summary>The assets folder the workers write the levels into.</summary>
    public string Assets => assets;


    public List<GenReport> Run(IEnumerable<string> jobs)
    {
        var queue = new Queue<(int index, string job)>(jobs.Select((j, i) => (i, j)));
        var results = new GenReport[queue.Count];
        var threads = Enumerable.Range(0, Math.Min(workers, queue.Count)).Select(_ => new Thread(() =>
        {
            Process proc = null;
            while (true)
            {
                (int index, string job) item;
                lock (gate)
                {
                    if (queue.Count == 0) break;
                    item = queue.Dequeue();
                    if (proc == null && idle.Count > 0) { proc = idle[^1]; idle.RemoveAt(idle.Count - 1); }
                }
                proc ??= Start();
                proc.StandardInput.WriteLine(item.job);
                proc.StandardInput.Flush();
                string line;
                while ((line = proc.StandardOutput.ReadLine()) != null && !line.StartsWith(ResultPrefix)) { }
                var result = line == null ? null : JsonSerializer.Deserialize<GenReport>(line[ResultPrefix.Length..], Json);
                if (result == null)
                {
                    try { proc.Kill(); } catch (InvalidOperationException) { }
                    proc.Dispose();
                    proc = null;
                    result = new GenReport { number = int.Parse(item.job.Split(' ')[1], CultureInfo.InvariantCulture), verdict = "the worker stopped on this job" };
                }
                results[item.index] = result;
            }
            if (proc != null) lock (gate) idle.Add(proc);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        return results.ToList();
    }

    Process Start()
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(GeneratorPool).Assembly.Location);
        foreach (var a in new[] { "--gen-worker", "--seed", seed.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    public void Dispose()
    {
        foreach (var p in idle)
        {
            try { p.StandardInput.Close(); p.WaitForExit(10_000); } catch (Exception) { }
            p.Dispose();
        }
        idle.Clear();
    }

    /// <summary>A worker: its game reads the levels from a scratch folder of its own, every other resource from the assets.</summary>
    public static int Worker(string assets, string[] args)
    {
        int at = Array.IndexOf(args, "--seed");
        int seed = at >= 0 ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : LevelGenerator.DefaultSeed;
        var scratch = Path.Combine(Path.GetTempPath(), "linewright-gen-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path.Combine(scratch, "DrawBridge"));
        var scratchLibrary = new ResourceLibrary(assets, scratch);
        try
        {
            string line;
            while ((line = Console.In.ReadLine()) != null)
            {
                var parts = line.Split(' ');
                if (parts.Length < 3 || !int.TryParse(parts[1], out int number)) continue;
                GenReport result;
                try
                {
                    if (parts[0] == "build")
                    {
                        ResourceLibrary.Default = scratchLibrary;
                        var avoid = parts.Length > 3 ? LevelGenerator.ParseRanges(parts[3]) : null;
                        result = LevelGenerator.BuildLevel(assets, scratch, number, int.Parse(parts[2], CultureInfo.InvariantCulture), seed, avoid, parts.Length > 4 && parts[4] == "clear");
                    }
                    else if (parts[0] == "difficulty")
                    {
                        ResourceLibrary.Default = new ResourceLibrary(assets);
                        result = Judge.Difficulty(number);
                    }
                    else
                    {
                        ResourceLibrary.Default = new ResourceLibrary(assets);
                        var hints = Hints(assets, parts[2]);
                        result = new GenReport { number = number, verdict = "crossed", winningHints = Judge.WinningHints(number, hints) };
                    }
                }
                catch (Exception e)
                {
                    Console.Error.WriteLine($"level {number}: {e}");
                    result = new GenReport { number = number, verdict = $"{e.GetType().Name}: {e.Message}" };
                }
                Console.Out.WriteLine(ResultPrefix + JsonSerializer.Serialize(result, Json));
                Console.Out.Flush();
            }
        }
        finally { try { Directory.Delete(scratch, true); } catch (IOException) { } }
        return 0;
    }

    /// <summary>The hint drawings of the levels on disk: "*" for all, else a comma-separated list of numbers.</summary>
    static Dictionary<int, List<Vector2>> Hints(string assets, string which)
    {
        var numbers = which == "*"
            ? Enumerable.Range(1, LevelPlan.Count).Where(n => File.Exists(LevelGenerator.LevelFile(assets, n)))
            : which.Split(',').Select(t => int.Parse(t, CultureInfo.InvariantCulture));
        return numbers.ToDictionary(n => n, n => LevelGenerator.HintOf(assets, n));
    }
}
