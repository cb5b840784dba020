using Linewright.Game.Flow;
using Linewright.Game.UI;
using Linewright.Runtime.Audio;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Hosting;
using Linewright.Runtime.Input;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Storage;
using Linewright.Runtime.UI;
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
        // scripted and measuring runs never touch the player's save unless a folder is given
        string dataDir = cmd.dataDir != null || !(scripted || cmd.startupReport) ? DataFolder.Resolve(cmd.dataDir) : null;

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

        var input = scripted ? new ScriptedInput() : null;
        // the benchmark measures play, so it skips the loading screen and starts level 1 itself
        var options = cmd.ApplyTo(new MainSceneOptions { automated = scripted, withStartScene = cmd.benchFrames == null && cmd.contactSheet == null });
        // the loading screen's game begins on a headless display, so it starts while the window opens
        var early = options.withStartScene ? StartEarly(dataDir, input, options) : null;
        RaylibWindow windowOrNull = null;
        try { windowOrNull = RaylibWindow.Open(windowOptions); }
        finally { if (windowOrNull == null) early?.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result.session.Dispose(); }); }
        using var window = windowOrNull;
        // the loading screen is silent: its game opens the sound device after the first frame
        if (early == null) OpenAudio();
        try
        {
            GameSession started;
            if (early != null)
            {
                var (s, context) = early.GetAwaiter().GetResult();
                // its log capture and current world belong to this thread from now on
                ExecutionContext.Restore(context);
                started = s;
            }
            else started = GameSession.Start(dataDir, input, options: options);
            using var session = started;
            // the display gone at the root: nothing more can be drawn, but the store still closes
            X11Events.ConnectionLost = () => session.Store.Dispose();
            host = new WindowHost(session.World, window, null, (IInputSource)input ?? new RaylibInput());
            host.ScreenshotFolder = scripted ? null : shots;
            host.ThrottleInBackground = !scripted; // scripted runs go on at full speed behind other windows
            host.Display.DrawOnlyChanges = !scripted; // and draw every frame they measure or capture
            if (signalled) host.Shutdown();
            // noted before the sound device opens in the same frame's callbacks, or its opening would count as drawing
            var startup = scripted ? null : new StartupWatch(host);
            if (early != null) host.FrameEnded += OpenAudioOnce;
            void OpenAudioOnce(HostFrame _) { host.FrameEnded -= OpenAudioOnce; OpenAudio(); }
            session.World.Scenes.background = true; // the session began on a headless display
            if (cmd.smokeDir != null) return SmokeTour.Run(host, input, cmd.smokeDir, $"{cmd.windowWidth}x{cmd.windowHeight}");
            if (cmd.benchFrames is int n) return Bench(host, input, n);
            if (cmd.contactSheet != null) return ContactSheet.Run(host, cmd.contactSheet, Program.ShippedLevels());
            if (cmd.startupReport) host.FrameEnded += _ => { if (startup.HomeAt != null || ProcessClock.Seconds > 30) host.RequestStop(); };
            host.Run();
            if (cmd.startupReport) Console.WriteLine(startup.Report());
            return 0;
        }
        finally
        {
            X11Events.ConnectionLost = null;
            AudioDevice.ResetInstance();
            Screenshots.AdoptStrays(shots);
        }
    }

    static void OpenAudio()
    {
        if (!AudioDevice.Open()) Log.Warning("AUDIO: no sound device, the game is silent");
    }

    static Task<(GameSession session, ExecutionContext context)> StartEarly(string dataDir, ScriptedInput input, MainSceneOptions options) =>
        Task.Run(() =>
        {
            var session = GameSession.Start(dataDir, input, options: options);
            // the window's clock from the start: the loading screen's minimum counts from its first window frame
            session.World.Services.GetOrAdd<HostClock>();
            PreloadFirstPictures(session.World);
            WarmUp(session);
            return (session, ExecutionContext.Capture());
        });

    /// <summary>
    /// One frame of the loading screen on the headless display, drawing into nothing: the frame loop's code
    /// is compiled here, off the window's thread, instead of in the first window frame.
    /// </summary>
    static void WarmUp(GameSession session)
    {
        if (session.World.Display is not HeadlessDisplay headless) return;
        headless.RunOverlays = true;
        try { session.Frame(); }
        finally { headless.RunOverlays = false; }
    }

    /// <summary>The pictures and fonts of the screen built so far, decoded while the window opens.</summary>
    static void PreloadFirstPictures(Runtime.Scene.GameWorld world)
    {
        foreach (var image in world.FindComponents<UiImage>())
            if (UiPicture.FullPath(image.activeSprite) is { } path) RaylibPreload.Picture(path);
        foreach (var canvas in world.FindComponents<UiCanvas>())
            if (canvas.fontPath != null) RaylibPreload.Font(canvas.fontPath, canvas.fontBaseSize);
    }

    /// <summary>
    /// Frame times over N play frames with the frame cap off: level 1 waiting for the line, being drawn, and
    /// driven. The end screen is not play: once an attempt is decided the level is replayed, and the frames
    /// in between are not counted. Prints the median and 99th percentile of each phase and of all of them.
    /// </summary>
    static int Bench(WindowHost host, ScriptedInput input, int frames)
    {
        host.Run(2);
        GameController.Instance.InitStart();
        UIManager.Instance.ShowPlayScreen();
        var play = new ScriptedPlay(host.World, input);
        host.TargetFps = 0;
        var work = new Dictionary<ScriptedPlay.Phase, List<double>>();
        var period = new Dictionary<ScriptedPlay.Phase, List<double>>();
        bool recording = false;
        int recorded = 0, attempts = 1, decidedFrames = 0;
        long last = 0;
        host.FrameEnded += f =>
        {
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (recording && play.phase != ScriptedPlay.Phase.Decided)
            {
                Add(work, play.phase, f.WorkSeconds);
                if (last != 0) Add(period, play.phase, (now - last) / (double)System.Diagnostics.Stopwatch.Frequency);
                if (++recorded >= frames) host.RequestStop();
            }
            last = now;
            play.Frame();
            // a few frames of the end screen, then the same level again
            if (play.phase == ScriptedPlay.Phase.Decided && ++decidedFrames >= 10)
            {
                decidedFrames = 0;
                attempts++;
                UIManager.Instance.ShowPlayScreen();
                GameController.Instance.ReloadLevel();
                PanelGame.Instance?.SetUp();
                play = new ScriptedPlay(host.World, input);
            }
        };
        host.Run(30);
        recording = true;
        host.Run();
        Console.WriteLine($"window {host.Display.Width}x{host.Display.Height}: {recorded} play frames over {attempts} attempts of level {GameController.Instance.currentLevel}");
        foreach (var phase in work.Keys.OrderBy(p => p))
            Console.WriteLine($"{phase,-9} work {FrameTimeStats.From(work[phase])}; period {FrameTimeStats.From(period.GetValueOrDefault(phase) ?? new List<double>())}");
        Console.WriteLine($"all play  work {FrameTimeStats.From(work.Values.SelectMany(v => v).ToList())}; period {FrameTimeStats.From(period.Values.SelectMany(v => v).ToList())}");
        return 0;
    }

    static void Add(Dictionary<ScriptedPlay.Phase, List<double>> lists, ScriptedPlay.Phase phase, double seconds)
    {
        if (!lists.TryGetValue(phase, out var list)) lists[phase] = list = new List<double>();
        list.Add(seconds);
    }
}
