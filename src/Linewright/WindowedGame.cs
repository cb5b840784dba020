using Linewright.Game.Flow;
using Linewright.Runtime.Audio;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Hosting;
using Linewright.Runtime.Input;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Storage;
using System.Runtime.InteropServices;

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
        bool scripted = cmd.smokeDir != null || cmd.benchFrames != null || cmd.contactSheet != null;
        // scripted runs never touch the player's save unless a folder is given
        string dataDir = cmd.dataDir != null || !scripted ? DataFolder.Resolve(cmd.dataDir) : null;

        string shots = Path.Combine(dataDir ?? Path.Combine(Path.GetTempPath(), "linewright-scripted"), "screenshots");
        Screenshots.AdoptStrays(shots);
        var windowOptions = new RaylibWindowOptions
        {
            Width = cmd.windowWidth, Height = cmd.windowHeight,
            MinWidth = Math.Min(270, cmd.windowWidth), MinHeight = Math.Min(480, cmd.windowHeight),
            ScreenshotFolder = shots,
        };
        // Ctrl+C, a terminal closing, a service stop: end the frame loop, so the store closes as on a normal exit
        WindowHost host = null;
        bool signalled = false;
        void Stop(PosixSignalContext ctx)
        {
            ctx.Cancel = true;
            if (signalled) return;
            signalled = true;
            Log.Info($"{ctx.Signal}: closing");
            host?.Shutdown();
        }
        using var sigInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var sigTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var sigHup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, Stop);
        using var sigQuit = PosixSignalRegistration.Create(PosixSignal.SIGQUIT, Stop);

        using var window = RaylibWindow.Open(windowOptions);
        if (!AudioDevice.Open()) Log.Warning("AUDIO: no sound device, the game is silent");
        try
        {
            var input = scripted ? new ScriptedInput() : null;
            // the benchmark measures play, so it skips the loading screen and starts level 1 itself
            var options = cmd.ApplyTo(new MainSceneOptions { automated = scripted, withStartScene = cmd.benchFrames == null && cmd.contactSheet == null });
            using var session = GameSession.Start(dataDir, input, options: options);
            // the display gone at the root: nothing more can be drawn, but the store still closes
            X11Events.ConnectionLost = () => session.Store.Dispose();
            host = new WindowHost(session.World, window, null, (IInputSource)input ?? new RaylibInput());
            host.ScreenshotFolder = scripted ? null : shots;
            if (signalled) host.Shutdown();
            session.World.Scenes.background = true; // the session began on a headless display
            if (cmd.smokeDir != null) return SmokeTour.Run(host, input, cmd.smokeDir, $"{cmd.windowWidth}x{cmd.windowHeight}");
            if (cmd.benchFrames is int n) return Bench(host, input, n);
            if (cmd.contactSheet != null) return ContactSheet.Run(host, cmd.contactSheet, Program.ShippedLevels());
            host.Run();
            return 0;
        }
        finally
        {
            X11Events.ConnectionLost = null;
            AudioDevice.ResetInstance();
            Screenshots.AdoptStrays(shots);
        }
    }

    /// <summary>Frame times over N frames while level 1 is drawn and driven, with the frame cap off.</summary>
    static int Bench(WindowHost host, ScriptedInput input, int frames)
    {
        host.Run(2);
        GameController.Instance.InitStart();
        Game.UI.UIManager.Instance.ShowPlayScreen();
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
