using Linewright.Game.Flow;
using Linewright.Runtime.Audio;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Hosting;
using Linewright.Runtime.Input;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Storage;

namespace Linewright;

/// <summary>The game in a raylib window: play, the smoke screenshots, or the frame benchmark.</summary>
public static class WindowedGame
{
    public static int Run(CommandLine cmd)
    {
        var why = RaylibWindow.WhyUnavailable();
        if (why != null)
        {
            Console.Error.WriteLine($"Linewright needs a display to open its window ({why}). Try --headless.");
            return 3;
        }
        bool scripted = cmd.smokeDir != null || cmd.benchFrames != null;
        // scripted runs never touch the player's save unless a folder is given
        string dataDir = cmd.dataDir != null || !scripted ? DataFolder.Resolve(cmd.dataDir) : null;

        using var window = RaylibWindow.Open(new RaylibWindowOptions());
        if (!AudioDevice.Open()) Log.Warning("AUDIO: no sound device, the game is silent");
        try
        {
            var input = scripted ? new ScriptedInput() : null;
            using var session = GameSession.Start(dataDir, input, options: new MainSceneOptions { automated = scripted });
            var host = new WindowHost(session.World, window, null, (IInputSource)input ?? new RaylibInput());
            session.World.CreateObject("StartAndContinue").AddComponent<StartAndContinue>();
            if (cmd.smokeDir != null) return Smoke(host, input, cmd.smokeDir);
            if (cmd.benchFrames is int n) return Bench(host, input, n);
            host.Run();
            return 0;
        }
        finally
        {
            AudioDevice.ResetInstance();
        }
    }

    /// <summary>Screenshots of level 1 before drawing, while drawing and after the win.</summary>
    static int Smoke(WindowHost host, ScriptedInput input, string dir)
    {
        Directory.CreateDirectory(dir);
        var play = new ScriptedPlay(host.World, input);
        var shots = new List<string>();
        bool midShot = false, failed = false;
        void Shot(string name)
        {
            var path = Path.GetFullPath(Path.Combine(dir, name + ".png"));
            if (host.Display.SaveScreenshot(path)) { shots.Add(path); Log.Info("SMOKE: saved " + path); }
            else { failed = true; Log.Error("SMOKE: could not save " + path); }
        }
        host.FrameEnded += f =>
        {
            play.Frame();
            if (play.phase == ScriptedPlay.Phase.Waiting && play.FramesInPhase == 50) Shot("level1-before-drawing");
            if (play.phase == ScriptedPlay.Phase.Drawing && !midShot && play.DrawProgress >= 0.6f) { midShot = true; Shot("level1-drawing"); }
            if (play.phase == ScriptedPlay.Phase.Decided && play.FramesInPhase == 12)
            {
                Shot(GameController.Instance.lastDecisionWasWin ? "level1-won" : "level1-lost");
                host.RequestStop();
            }
            if (f.Index > 60 * 40) { failed = true; Log.Error("SMOKE: no decision in 40 s"); host.RequestStop(); }
        };
        host.Run();
        bool won = GameController.Instance?.lastDecisionWasWin ?? false;
        Console.WriteLine($"smoke: {shots.Count} screenshots in {Path.GetFullPath(dir)}, level 1 {(won ? "won" : "not won")}");
        return failed || !won ? 1 : 0;
    }

    /// <summary>Frame times over N frames while level 1 is drawn and driven, with the frame cap off.</summary>
    static int Bench(WindowHost host, ScriptedInput input, int frames)
    {
        var play = new ScriptedPlay(host.World, input);
        host.TargetFps = 0;
        host.FrameEnded += _ => play.Frame();
        host.Run(30);
        host.FrameTimes.Enabled = true;
        host.Run(frames);
        Console.WriteLine($"window {host.Display.Width}x{host.Display.Height}: work {host.FrameTimes.Work}");
        Console.WriteLine($"frame period {host.FrameTimes.Period}");
        return 0;
    }
}
