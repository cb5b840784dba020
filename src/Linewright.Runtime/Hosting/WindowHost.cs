using System.Diagnostics;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Input;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Raylib_cs;

namespace Linewright.Runtime.Hosting;

/// <summary>What a frame callback learns about the frame that just ran.</summary>
public readonly record struct HostFrame(int Index, float DeltaTime, double WorkSeconds);

/// <summary>
/// Runs a <see cref="GameWorld"/> in the raylib window: every frame it polls focus and minimised state
/// (→ <see cref="GameWorld.NotifyFocus"/>, <see cref="GameWorld.NotifyPause"/>), ticks the world by the
/// last frame's duration (at most <see cref="MaxDeltaTime"/>; the world presents itself through the
/// display), toggles fullscreen on F11, saves a screenshot on F12, runs the <see cref="FrameEnded"/>
/// callbacks, and then waits out the rest of the frame polling input events every millisecond or so,
/// so that a short click is seen by some poll.
/// </summary>
public sealed class WindowHost
{
    readonly GameWorld world;
    readonly RaylibWindow window;
    readonly RaylibDisplay display;
    bool stopRequested;

    public WindowHost(GameWorld world, RaylibWindow window, RaylibDisplay display = null, IInputSource input = null)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        this.window = window ?? throw new ArgumentNullException(nameof(window));
        this.display = display ?? new RaylibDisplay(window);
        world.Display = this.display;
        world.Input = input ?? new RaylibInput();
        window.FocusChanged += f => { Log.Info($"window focus {(f ? "gained" : "lost")}"); world.NotifyFocus(f); };
        window.MinimizedChanged += m => { Log.Info($"window {(m ? "minimised" : "restored")}"); world.NotifyPause(m); };
    }

    public GameWorld World => world;
    public RaylibWindow Window => window;
    public RaylibDisplay Display => display;

    public int TargetFps = 60;
    /// <summary>
    /// Unfocused or minimised: frames come at <see cref="BackgroundFps"/>, input is polled every
    /// <see cref="BackgroundPollSeconds"/>, and a minimised window is not drawn at all. Off for scripted runs.
    /// </summary>
    public bool ThrottleInBackground = true;
    /// <remarks>A frame costs some 50 ms of CPU under software GL, so one every two seconds keeps an unfocused
    /// window under a few percent of a core.</remarks>
    public double BackgroundFps = 0.5;
    public double BackgroundPollSeconds = 0.01;
    /// <summary>A press on an unfocused window (no window manager gave it the focus) brings full speed back for this long.</summary>
    public double WakeSeconds = 2;
    long wakeUntil;
    /// <summary>The last frame ran throttled (unfocused or minimised).</summary>
    public bool InBackground { get; private set; }
    public float MaxDeltaTime = 1f / 15f;
    public bool F11TogglesFullscreen = true;
    /// <summary>Where F12 saves a screenshot, each under a new name; null: F12 does nothing.</summary>
    public string ScreenshotFolder;
    /// <summary>Screenshots closer together than this are dropped (a held or hammered F12).</summary>
    public double ScreenshotSpacingSeconds = 1;
    long lastShot;
    /// <summary>Frame times, recorded while <see cref="FrameTimeRecorder.Enabled"/>.</summary>
    public FrameTimeRecorder FrameTimes { get; } = new();
    public int FramesRun { get; private set; }

    /// <summary>Runs after every frame (the frame has been presented): smoke runs, benchmarks, tools.</summary>
    public event Action<HostFrame> FrameEnded
    {
        add { frameEnded += value; frameEndedList = frameEnded?.GetInvocationList(); }
        remove { frameEnded -= value; frameEndedList = frameEnded?.GetInvocationList(); }
    }
    Action<HostFrame> frameEnded;
    // kept with the event, not asked for every frame (it is a new array each time)
    Delegate[] frameEndedList;

    /// <summary>Ends <see cref="Run"/> after the current frame.</summary>
    public void RequestStop() => stopRequested = true;

    /// <summary>Ends this and every later <see cref="Run"/> (the process is closing: a signal, the window gone).</summary>
    public void Shutdown() { shuttingDown = true; stopRequested = true; }
    bool shuttingDown;

    /// <summary>Runs frames until the window is asked to close, <see cref="RequestStop"/> is called, or <paramref name="maxFrames"/> (if positive) have run.</summary>
    public int Run(int maxFrames = 0)
    {
        stopRequested = false;
        Raylib.SetTargetFPS(0); // the frame is paced here, polling input while it waits
        int ran = 0;
        long lastEnd = 0, lastStart = 0;
        var clock = world.Services.GetOrAdd<HostClock>();
        while (!stopRequested && !shuttingDown && !window.CloseRequested && (maxFrames <= 0 || ran < maxFrames))
        {
            long start = Stopwatch.GetTimestamp();
            window.Poll();
            if (window.Lost) break;
            InBackground = ThrottleInBackground && (window.IsMinimized || !window.IsFocused) && start >= wakeUntil;
            display.SkipDrawing = InBackground && window.IsMinimized; // nothing of it can be seen

            double real = lastStart == 0 ? 0 : (start - lastStart) / (double)Stopwatch.Frequency;
            clock.Advance(real);
            float dt = MathF.Min((float)real, MaxDeltaTime);
            lastStart = start;
            long t0 = Stopwatch.GetTimestamp();
            world.Tick(dt);
            long t1 = Stopwatch.GetTimestamp();
            double tick = (t1 - t0) / (double)Stopwatch.Frequency;
            double work = Math.Max(0, tick - display.LastEndDrawingSeconds);
            FrameTimes.Add(work, lastEnd == 0 ? 0 : (t1 - lastEnd) / (double)Stopwatch.Frequency);
            lastEnd = t1;

            if (F11TogglesFullscreen && world.Input.KeyPressed(Key.F11)) window.ToggleFullscreen();
            if (window.TakeScreenshotRequests() > 0) SaveScreenshot();
            // where F12 still reaches raylib, its files get new names before the next one could replace them
            if (!window.OwnsF12 && ScreenshotFolder != null && FramesRun % 30 == 0) Screenshots.AdoptStrays(ScreenshotFolder);

            var info = new HostFrame(FramesRun, dt, work);
            FramesRun++; ran++;
            var handlers = frameEndedList;
            if (handlers != null)
            {
                // a handler may leave or add others while they run: this frame calls the list it began with
                foreach (Action<HostFrame> h in handlers)
                {
                    try { h(info); }
                    catch (Exception e) { Log.Error($"frame callback {h.Method.Name}: {e.Message}\n{e.StackTrace}"); }
                }
            }
            if (InBackground) WaitInBackground(start);
            else WaitForNextFrame(start);
        }
        display.SkipDrawing = false;
        if (display.FramesUnchanged > 0) Log.Info($"FRAMES: {FramesRun} run, {display.FramesUnchanged} of them not drawn (nothing had changed, or only the UI at half rate)");
        return ran;
    }

    void WaitForNextFrame(long frameStart)
    {
        if (TargetFps <= 0) return;
        long end = frameStart + (long)(Stopwatch.Frequency / (double)TargetFps);
        var input = world.Input as RaylibInput;
        input?.Sample(); // the frame's own poll (at its end) refilled raylib's key queue; the next poll empties it
        while (Stopwatch.GetTimestamp() < end - Stopwatch.Frequency / 2000)
        {
            Thread.Sleep(1);
            window.PollEvents();
            input?.Sample();
            if (window.CloseRequested) return;
        }
        while (Stopwatch.GetTimestamp() < end) Thread.SpinWait(20);
    }

    /// <summary>
    /// The slow wait of an unfocused or minimised window: sleeps between sparse polls, and ends as soon as the
    /// window has the focus back or is restored, so the first frame after that comes at once.
    /// </summary>
    void WaitInBackground(long frameStart)
    {
        long end = frameStart + (long)(Stopwatch.Frequency / Math.Max(0.1, BackgroundFps));
        var input = world.Input as RaylibInput;
        input?.Sample();
        int pollMs = Math.Max(1, (int)(BackgroundPollSeconds * 1000));
        while (Stopwatch.GetTimestamp() < end)
        {
            Thread.Sleep(pollMs);
            window.PollEvents();
            if (window.RawButtonWaiting)
            {
                // left queued for the next frame, which comes now
                wakeUntil = Stopwatch.GetTimestamp() + (long)(WakeSeconds * Stopwatch.Frequency);
                return;
            }
            input?.Sample();
            if (window.CloseRequested || (window.IsFocused && !window.IsMinimized)) return;
        }
    }

    /// <summary>Saves the window as a new PNG in <see cref="ScreenshotFolder"/>, never over an existing file.</summary>
    public string SaveScreenshot()
    {
        if (ScreenshotFolder == null) return null;
        long now = Stopwatch.GetTimestamp();
        if (lastShot != 0 && (now - lastShot) / (double)Stopwatch.Frequency < ScreenshotSpacingSeconds) return null;
        lastShot = now;
        try
        {
            Directory.CreateDirectory(ScreenshotFolder);
            var path = Screenshots.NewName(ScreenshotFolder, DateTime.Now);
            if (!display.SaveScreenshot(path)) return null;
            Log.Info($"screenshot saved: {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"screenshot not saved: {e.Message}");
            return null;
        }
    }
}
