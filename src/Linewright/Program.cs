using Linewright.Game.Bot;
using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Storage;

namespace Linewright;

public static class Program
{
    public static int Main(string[] args)
    {
        var cmd = CommandLine.Parse(args);
        cmd.UseEnvironment(Environment.GetEnvironmentVariable);
        if (cmd.error != null)
        {
            if (cmd.error.Length > 0) Console.Error.WriteLine(cmd.error);
            Console.Error.WriteLine(CommandLine.Usage);
            return cmd.error.Length == 0 ? 0 : 2;
        }
        // counting the shipped levels probes every level file: only runs that name levels need it
        bool namesLevels = cmd.playHints != null || cmd.playNone != null || cmd.levelInfo != null;
        if (namesLevels && cmd.CheckLevels(ShippedLevels()) is { } levelError)
        {
            Console.Error.WriteLine(levelError);
            return 2;
        }
        Log.AddSink(FirstLineToStderr);
        try
        {
            if (cmd.playHints is { } hints) return PlayLevels(cmd, hints.from, hints.to, drawHint: true);
            if (cmd.playNone is { } none) return PlayLevels(cmd, none.from, none.to, drawHint: false);
            if (cmd.scriptFile != null) return ScriptRun.Run(cmd, Console.Out, Console.Error);
            if (cmd.levelInfo is int infoLevel) return PrintLevelInfo(cmd, infoLevel);
            if (cmd.playLines != null) return PlayLines(cmd, cmd.playLines, ShippedLevels(), Console.Out);
            if (cmd.headless) return RunHeadless(cmd);
            return WindowedGame.Run(cmd);
        }
        catch (Exception e)
        {
            // the last line of defence: the trace goes to the log file, the terminal gets one line
            string file = CrashLogFile(cmd);
            try
            {
                var sink = Log.FileSink(file);
                sink(LogLevel.Error, "FATAL: " + e);
            }
            catch (Exception) { file = null; }
            Console.Error.WriteLine($"Linewright stopped: {e.GetType().Name}: {FirstLine(e.Message)}" + (file != null ? $" (details in {file})" : ""));
            return 1;
        }
    }

    /// <summary>The log on standard error, one line per message: traces stay in the log file.</summary>
    static void FirstLineToStderr(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Warning => "[warn]", LogLevel.Error => "[error]", _ => "[info]" };
        Console.Error.WriteLine($"{tag} {FirstLine(message)}");
    }

    static string FirstLine(string text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int nl = text.IndexOfAny(new[] { '\r', '\n' });
        return nl < 0 ? text : text[..nl];
    }

    /// <summary>The data folder's log, or (for runs in a temporary folder, gone by now) one in the temp folder.</summary>
    static string CrashLogFile(CommandLine cmd)
    {
        bool persistent = cmd.dataDir != null || (cmd.playHints == null && cmd.playNone == null && cmd.smokeDir == null && cmd.benchFrames == null && cmd.scriptFile == null && cmd.levelInfo == null && cmd.playLines == null && cmd.contactSheet == null);
        if (persistent)
        {
            try { return Path.Combine(DataFolder.Resolve(cmd.dataDir), "linewright.log"); } catch (Exception) { }
        }
        return Path.Combine(Path.GetTempPath(), $"linewright-crash-{DateTime.Now:yyyyMMdd-HHmmss}.log");
    }

    /// <summary>How many levels ship as templates, counted from level 1.</summary>
    public static int ShippedLevels()
    {
        var resources = Runtime.Templates.ResourceLibrary.Default;
        int n = 0;
        while (n < 100_000 && resources.TemplateFile($"{GameMode.DrawBridge}/Level {n + 1}") != null) n++;
        return n;
    }

    /// <summary>Plays levels through the real game with the bot; one result line per level on stdout.</summary>
    static int PlayLevels(CommandLine cmd, int from, int to, bool drawHint)
    {
        using var session = GameSession.Start(cmd.dataDir, options: cmd.ApplyTo(new MainSceneOptions { automated = true }));
        session.Frames(2);
        AwaitRemoteConfig(session);
        var bot = new LevelBot(session);
        var results = bot.PlayRange(from, to, drawHint, r => Console.WriteLine(r.ToString()));
        int won = results.Count(r => r.won), lost = results.Count - won;
        Console.WriteLine($"{won} won, {lost} lost");
        return drawHint ? (lost == 0 ? 0 : 1) : (won == 0 ? 0 : 1);
    }

    /// <summary>
    /// Headless frames outrun the clock, so a run would end before a URL's answer came: it waits for
    /// the fetch (which has its own timeout) and applies it, and every run starts from the same values.
    /// </summary>
    static void AwaitRemoteConfig(GameSession session)
    {
        var fetch = session.World.Services.TryGet<Game.Services.RemoteServicesManager>()?.pendingFetch;
        if (fetch == null) return;
        fetch.Wait(TimeSpan.FromSeconds(30));
        session.Frame();
    }

    /// <summary>One JSON object describing level N, read from a fresh set-up of it.</summary>
    static int PrintLevelInfo(CommandLine cmd, int level)
    {
        using var session = GameSession.Start(cmd.dataDir, options: cmd.ApplyTo(new MainSceneOptions { automated = true }));
        session.Frames(2);
        var info = LevelInfo.Read(session, level);
        if (info == null) { Console.Error.WriteLine($"level {level} could not be set up"); return 1; }
        Console.WriteLine(info.ToJson());
        return 0;
    }

    /// <summary>
    /// Plays every row of the file, each on a fresh set-up of its level, and prints one line per row.
    /// Exit 0 whatever the outcomes; 2 when the file cannot be read.
    /// </summary>
    /// <param name="resources">where the levels come from; the shipped ones when null</param>
    public static int PlayLines(CommandLine cmd, string file, int shipped, TextWriter output, Runtime.Templates.ResourceLibrary resources = null)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"--play-lines: cannot read '{file}' ({e.Message})");
            return 2;
        }
        var rows = LineFile.Parse(text, shipped);
        if (rows.All(r => !r.ok)) { foreach (var r in rows) output.WriteLine(LineFile.Describe(r, null)); return 0; }
        using var session = GameSession.Start(cmd.dataDir, options: cmd.ApplyTo(new MainSceneOptions { automated = true }), resources: resources);
        session.Frames(2);
        var bot = new LevelBot(session);
        foreach (var row in rows)
            output.WriteLine(LineFile.Describe(row, row.ok ? bot.PlayLine(row.level, row.points) : null));
        return 0;
    }

    /// <summary>The game with no window: starts the player's level and runs until stopped (a server-style soak).</summary>
    static int RunHeadless(CommandLine cmd)
    {
        using var session = GameSession.Start(DataFolder.Resolve(cmd.dataDir), options: cmd.ApplyTo(new MainSceneOptions()));
        session.Frames(2);
        AwaitRemoteConfig(session);
        GameController.Instance.InitStart();
        Game.UI.UIManager.Instance.ShowPlayScreen();
        int frames = cmd.benchFrames ?? 600;
        session.Frames(frames);
        Log.Info($"HEADLESS: ran {frames} frames");
        return 0;
    }
}
