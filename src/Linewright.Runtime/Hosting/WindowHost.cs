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
/// (→ <see cref="GameWorld.NotifyFocus"/>, <see cref="GameWorld.NotifyPause"/>), toggles fullscreen on F11,
/// ticks the world by the last frame's duration (at most <see cref="MaxDeltaTime"/>; the world presents
/// itself through the display), then runs the <see cref="FrameEnded"/> callbacks.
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
    public float MaxDeltaTime = 1f / 15f;
    public bool F11TogglesFullscreen = true;
    /// <summary>Frame times, recorded while <see cref="FrameTimeRecorder.Enabled"/>.</summary>
    public FrameTimeRecorder FrameTimes { get; } = new();
    public int FramesRun { get; private set; }

    /// <summary>Runs after every frame (the frame has been presented): smoke runs, benchmarks, tools.</summary>
    public event Action<HostFrame> FrameEnded;

    /// <summary>Ends <see cref="Run"/> after the current frame.</summary>
    public void RequestStop() => stopRequested = true;

    /// <summary>Runs frames until the window is asked to close, <see cref="RequestStop"/> is called, or <paramref name="maxFrames"/> (if positive) have run.</summary>
    public int Run(int maxFrames = 0)
    {
        stopRequested = false;
        Raylib.SetTargetFPS(TargetFps);
        int ran = 0;
        long lastEnd = 0;
        while (!stopRequested && !window.CloseRequested && (maxFrames <= 0 || ran < maxFrames))
        {
            window.Poll();
            if (F11TogglesFullscreen && Raylib.IsKeyPressed(KeyboardKey.F11)) window.ToggleFullscreen();

            float dt = MathF.Min(Raylib.GetFrameTime(), MaxDeltaTime);
            if (dt < 0f) dt = 0f;
            long t0 = Stopwatch.GetTimestamp();
            world.Tick(dt);
            long t1 = Stopwatch.GetTimestamp();
            double tick = (t1 - t0) / (double)Stopwatch.Frequency;
            double work = Math.Max(0, tick - display.LastEndDrawingSeconds);
            FrameTimes.Add(work, lastEnd == 0 ? 0 : (t1 - lastEnd) / (double)Stopwatch.Frequency);
            lastEnd = t1;

            var info = new HostFrame(FramesRun, dt, work);
            FramesRun++; ran++;
            var handlers = FrameEnded;
            if (handlers != null)
            {
                foreach (Action<HostFrame> h in handlers.GetInvocationList())
                {
                    try { h(info); }
                    catch (Exception e) { Log.Error($"frame callback {h.Method.Name}: {e.Message}\n{e.StackTrace}"); }
                }
            }
        }
        return ran;
    }
}
