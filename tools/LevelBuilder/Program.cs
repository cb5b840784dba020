using System.Text.Json;
using System.Text.Json.Nodes;
using Linewright.Game.Bot;
using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Templates;

namespace Linewright.Tools.LevelBuilder;

/// <summary>
/// Writes the car, effect and decor templates into assets/, then plays every level headless twice (with its
/// hint and without a line) and reports what happened. The levels themselves come from the generator.
///   dotnet run --project tools/LevelBuilder            write the templates and check
///   dotnet run --project tools/LevelBuilder -- --check  only check what is on disk
///   dotnet run --project tools/LevelBuilder -- --cars   only write the car templates
///   dotnet run --project tools/LevelBuilder -- --generate [--from A --to B] [--seed S] [--workers N]
///                                                       build the planned levels, each judged with the solver's lines
///   dotnet run --project tools/LevelBuilder -- --try Idea difficulty seed slot
///                                                       one idea in a level slot: its hint, no line, the trivial lines
/// </summary>
static class Program
{
    static int Main(string[] args)
    {
        var assets = FindAssets();
        if (args.Contains("--gen-worker"))
        {
            AssetPaths.Root = assets;
            return Generator.GeneratorPool.Worker(assets, args);
        }
        if (args.Contains("--cars")) return WriteCars(assets);
        bool writeFiles = !args.Contains("--check") && !args.Contains("--generate") && !args.Contains("--try");
        Log.AddSink((lvl, msg) => { if (lvl != LogLevel.Info) Console.Error.WriteLine($"{lvl}: {msg}"); });
        var opts = new JsonSerializerOptions { WriteIndented = true };
        if (writeFiles)
        {
            EffectTemplates.WriteAll(assets, opts);
            DecorTemplates.WriteAll(assets, opts);
            var carDir = Path.Combine(assets, "templates", "Cars");
            Directory.CreateDirectory(carDir);
            for (int i = 0; i < CarTemplates.Count; i++)
                File.WriteAllText(Path.Combine(carDir, $"Car {i}.json"), CarTemplates.Build(i).ToJsonString(opts) + "\n");
            Console.WriteLine($"wrote {CarTemplates.Count} cars into {assets}; the levels come from --generate");
        }
        AssetPaths.Root = assets;
        ResourceLibrary.Default = new ResourceLibrary(assets);
        if (args.Contains("--generate")) return Generator.LevelGenerator.Run(assets, args);
        if (args.Contains("--try")) return Generator.LevelGenerator.Try(assets, args);
        int traceAt = Array.IndexOf(args, "--trace");
        if (traceAt >= 0 && traceAt + 1 < args.Length) return Trace(int.Parse(args[traceAt + 1]));
        int bad = 0;
        var numbers = Enumerable.Range(1, Generator.LevelPlan.Count).Where(n => File.Exists(Generator.LevelGenerator.LevelFile(assets, n))).ToList();
        foreach (bool draw in new[] { true, false })
        {
            using var session = GameSession.Start(null, options: new MainSceneOptions { automated = true }, logToFile: false);
            var bot = new LevelBot(session);
            foreach (int n in numbers)
            {
                var r = bot.Play(n, draw);
                bool ok = r.won == draw;
                if (!ok) bad++;
                Console.WriteLine($"{(draw ? "hint" : "none")} {r}{(ok ? "" : "   <-- wrong")}");
            }
        }
        return bad == 0 ? 0 : 1;
    }

    /// <summary>Writes only the car templates (levels are left as they are).</summary>
    static int WriteCars(string assets)
    {
        var carDir = Path.Combine(assets, "templates", "Cars");
        Directory.CreateDirectory(carDir);
        var opts = new JsonSerializerOptions { WriteIndented = true };
        for (int i = 0; i < CarTemplates.Count; i++)
            File.WriteAllText(Path.Combine(carDir, $"Car {i}.json"), CarTemplates.Build(i).ToJsonString(opts) + "\n");
        Console.WriteLine($"wrote {CarTemplates.Count} cars into {carDir}");
        return 0;
    }

    /// <summary>Plays one level with its hint and prints where the main car is twice a second.</summary>
    public static int Trace(int level)
    {
        using var session = GameSession.Start(null, options: new MainSceneOptions { automated = true }, logToFile: false);
        var bot = new LevelBot(session);
        bot.Observer = frame =>
        {
            if (frame % 30 != 0) return;
            var car = Linewright.Game.Vehicle.CarManager.Instance?.MainCar;
            var bridge = GameController.Instance.levelManager.selectedLevelMap?.content?.transform.Find("Dynamic/Bridge");
            if (car != null && !car.isDestroyed)
                Console.WriteLine($"t={frame / 60f:0.0}s car=({car.transform.position.X:0.00},{car.transform.position.Y:0.00}) angle={car.transform.eulerAngles.Z:0} bridge={bridge?.position.X:0.00},{bridge?.position.Y:0.00}");
        };
        Console.WriteLine(bot.Play(level, true));
        return 0;
    }

    /// <summary>Indented JSON, with number arrays (meshes, points) kept on one line.</summary>
    public static string Compact(JsonObject o)
    {
        var text = o.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        return System.Text.RegularExpressions.Regex.Replace(text, @"\[\s*(-?[\d.eE+-]+(?:,\s*-?[\d.eE+-]+)*)\s*\]",
            m => "[" + System.Text.RegularExpressions.Regex.Replace(m.Groups[1].Value, @"\s+", "") + "]");
    }

    static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Linewright.slnx"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("run inside the repository");
    }
}
