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
        if (cmd.error != null)
        {
            if (cmd.error.Length > 0) Console.Error.WriteLine(cmd.error);
            Console.Error.WriteLine(CommandLine.Usage);
            return cmd.error.Length == 0 ? 0 : 2;
        }
        Log.AddSink(Log.StderrSink());
        try
        {
            if (cmd.playHints is { } hints) return PlayLevels(cmd, hints.from, hints.to, drawHint: true);
            if (cmd.playNone is { } none) return PlayLevels(cmd, none.from, none.to, drawHint: false);
            if (cmd.headless) return RunHeadless(cmd);
            return WindowedGame.Run(cmd);
        }
        catch (Exception e)
        {
            // the last line of defence: log it, never show a stack trace to the player
            Log.Error("FATAL: " + e);
            return 1;
        }
    }

    /// <summary>Plays levels through the real game with the bot; one result line per level on stdout.</summary>
    static int PlayLevels(CommandLine cmd, int from, int to, bool drawHint)
    {
        using var session = GameSession.Start(cmd.dataDir, options: new MainSceneOptions { automated = true });
        session.Frames(2);
        var bot = new LevelBot(session);
        var results = bot.PlayRange(from, to, drawHint, r => Console.WriteLine(r.ToString()));
        int won = results.Count(r => r.won), lost = results.Count - won;
        Console.WriteLine($"{won} won, {lost} lost");
        return drawHint ? (lost == 0 ? 0 : 1) : (won == 0 ? 0 : 1);
    }

    /// <summary>The game with no window: starts the player's level and runs until stopped (a server-style soak).</summary>
    static int RunHeadless(CommandLine cmd)
    {
        using var session = GameSession.Start(DataFolder.Resolve(cmd.dataDir));
        session.Frames(2);
        GameController.Instance.InitStart();
        Game.UI.UIManager.Instance.ShowPlayScreen();
        int frames = cmd.benchFrames ?? 600;
        session.Frames(frames);
        Log.Info($"HEADLESS: ran {frames} frames");
        return 0;
    }
}
