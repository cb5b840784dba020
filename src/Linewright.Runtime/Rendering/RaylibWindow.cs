using System.Runtime.InteropServices;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Input;
using Raylib_cs;

namespace Linewright.Runtime.Rendering;

/// <summary>
/// The one raylib window of the process (raylib keeps it in global state). Opening it is the only way to
/// make raylib drawing and GPU calls safe: without a window they crash the process, so <see cref="Open"/>
/// refuses (with a managed exception) when there is no display server to talk to.
/// Reports its render-area size, close requests, and focus / minimised changes (<see cref="Poll"/>).
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    static RaylibWindow current;
    readonly List<Action> beforeClose = new();
    readonly Queue<bool> rawButtons = new();
    X11Events x11;
    int screenshotRequests;
    bool lastFocused = true, lastMinimized;
    int lastWidth, lastHeight;

    /// <summary>The open window, or null.</summary>
    public static RaylibWindow Current => current;
    /// <summary>True while a window is open: the only time raylib may be called.</summary>
    public static bool IsOpen => current != null;

    public event Action<bool> FocusChanged;
    public event Action<bool> MinimizedChanged;
    public event Action<int, int> Resized;

    // made once: a lambda that touches the window would be a new delegate at every pump, several a frame
    readonly Action<bool> onRawButton;
    readonly Action onF12;

    RaylibWindow()
    {
        onRawButton = press =>
        {
            if (rawButtons.Count >= 256) rawButtons.Dequeue(); // nobody takes them (scripted input)
            rawButtons.Enqueue(press);
        };
        onF12 = () => screenshotRequests++;
    }

    /// <summary>Why no window can open here (no display server), or null when it should.</summary>
    public static string WhyUnavailable(Func<string, string> env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            if (string.IsNullOrEmpty(env("DISPLAY")))
                return string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
                    ? "no display server: DISPLAY is not set (run under xvfb-run for a virtual one, or use the headless display)"
                    : "DISPLAY is not set (raylib's GLFW talks X11; run XWayland or xvfb-run)";
        }
        return null;
    }

    /// <summary>
    /// Connects to the X server once and disconnects (Linux): raylib 5.5 does not check whether its platform
    /// layer started, so a DISPLAY naming no reachable server would crash inside InitWindow.
    /// </summary>
    public static string ProbeDisplayServer() => ProbeDisplayServer(out _);

    /// <summary>As <see cref="ProbeDisplayServer()"/>, also answering the X screen's size (0 where unknown).</summary>
    public static unsafe string ProbeDisplayServer(out (int width, int height) screen)
    {
        screen = (0, 0);
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return "libX11.so.6 is not installed: no X11 window can open";
        try
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
            var display = open(IntPtr.Zero);
            if (display == IntPtr.Zero) return $"cannot connect to the X server DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}";
            int n = ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XDefaultScreen"))(display);
            screen = (((delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(lib, "XDisplayWidth"))(display, n),
                      ((delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(lib, "XDisplayHeight"))(display, n));
            close(display);
            return null;
        }
        finally { NativeLibrary.Free(lib); }
    }

    public static RaylibWindow Open(RaylibWindowOptions options = null)
    {
        options ??= new RaylibWindowOptions();
        if (current != null) throw new InvalidOperationException("a raylib window is open already (one per process)");
        (int width, int height) screen = (0, 0);
        var why = WhyUnavailable() ?? ProbeDisplayServer(out screen);
        if (why != null) throw new InvalidOperationException(why);
        var (width, height) = FitToScreen(options.Width, options.Height, screen.width, screen.height);
        if (width != options.Width || height != options.Height)
            Log.Warning($"window {options.Width}x{options.Height} does not fit the screen {screen.width}x{screen.height}; opening {width}x{height}");
        X11Events.InstallErrorHandlers();

        // raylib's chatter while the window opens (some fifty lines through the managed callback) costs
        // tens of milliseconds before the first frame: only its warnings are kept until the window is up
        RaylibLog.Install((TraceLogLevel)Math.Max((int)options.RaylibLogLevel, (int)TraceLogLevel.Warning));
        ConfigFlags flags = 0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Msaa4x) flags |= ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        InitWindowIn(options.ScreenshotFolder, width, height, options.Title);
        Raylib.SetTraceLogLevel(options.RaylibLogLevel);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("raylib could not open a window (see the raylib lines in the log)");
        Raylib.SetExitKey(KeyboardKey.Null); // Esc is the game's back request, not "quit"
        if (options.Resizable) Raylib.SetWindowMinSize(Math.Min(options.MinWidth, width), Math.Min(options.MinHeight, height));

        var w = new RaylibWindow();
        current = w;
        w.x11 = X11Events.TryOpen(options.Title);
        w.lastWidth = w.Width; w.lastHeight = w.Height;
        Log.Info($"window open: {w.Width}x{w.Height}, OpenGL {Rlgl.GetVersion()}");
        return w;
    }

    /// <summary>
    /// A window size that fits a screen of <paramref name="screenWidth"/> by <paramref name="screenHeight"/>
    /// (0 = unknown), scaled down with its shape kept; a size that fits is kept as it is.
    /// </summary>
    public static (int width, int height) FitToScreen(int width, int height, int screenWidth, int screenHeight)
    {
        width = Math.Max(1, width); height = Math.Max(1, height);
        double scale = 1;
        if (screenWidth > 0) scale = Math.Min(scale, screenWidth / (double)width);
        if (screenHeight > 0) scale = Math.Min(scale, screenHeight / (double)height);
        if (scale >= 1) return (width, height);
        return (Math.Max(1, (int)Math.Floor(width * scale)), Math.Max(1, (int)Math.Floor(height * scale)));
    }

    /// <summary>raylib keeps the working directory of this moment as the folder its screenshot key writes to.</summary>
    static void InitWindowIn(string folder, int width, int height, string title)
    {
        string previous = null;
        if (folder != null)
        {
            try
            {
                Directory.CreateDirectory(folder);
                previous = Directory.GetCurrentDirectory();
                Directory.SetCurrentDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"screenshots: cannot use '{folder}': {e.Message}");
                previous = null;
            }
        }
        try { Raylib.InitWindow(width, height, title); }
        finally { if (previous != null) Directory.SetCurrentDirectory(previous); }
    }

    /// <summary>Raw X button events decide presses and releases (see <see cref="RaylibInput"/>).</summary>
    public bool RawButtons => x11?.RawButtons == true;
    /// <summary>F12 comes to us (and so not to raylib's own screenshot and recording keys).</summary>
    public bool OwnsF12 => x11?.OwnsF12 == true;
    /// <summary>The window was destroyed by someone else: stop drawing, close up.</summary>
    public bool Lost => x11?.WindowLost == true;

    /// <summary>Reads the X events waiting on our own connection; raw button changes wait for <see cref="TakeRawButton"/>.</summary>
    public void PumpX()
    {
        if (current != this || x11 == null) return;
        x11.Drain(onRawButton, onF12);
    }

    /// <summary>A raw button change waits to be taken.</summary>
    public bool RawButtonWaiting => rawButtons.Count > 0;

    /// <summary>The oldest raw left-button change (true = press), or null.</summary>
    public bool? TakeRawButton() => rawButtons.TryDequeue(out var p) ? p : null;

    /// <summary>How many times F12 was pressed since the last call.</summary>
    public int TakeScreenshotRequests() { int n = screenshotRequests; screenshotRequests = 0; return n; }

    /// <summary>Width of the render area in pixels.</summary>
    public int Width => current == this ? Raylib.GetRenderWidth() : 0;
    public int Height => current == this ? Raylib.GetRenderHeight() : 0;
    /// <summary>The user asked to close the window (close button or the window manager).</summary>
    public bool CloseRequested => current != this || Lost || closeSeen || Raylib.WindowShouldClose();
    bool closeSeen;

    /// <summary>
    /// An extra event poll between frames (raylib polls once at each frame's end). raylib forgets a close
    /// request at its next poll, so it is kept here.
    /// </summary>
    public void PollEvents()
    {
        if (current != this) return;
        if (Raylib.WindowShouldClose()) closeSeen = true; // from the frame's own poll
        Raylib.PollInputEvents();
        if (Raylib.WindowShouldClose()) closeSeen = true;
        PumpX();
    }
    public bool IsFocused => current == this && Raylib.IsWindowFocused();
    public bool IsMinimized => current == this && Raylib.IsWindowMinimized();
    public bool IsFullscreen => current == this && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Borderless fullscreen on the current monitor, or back to the window it was.</summary>
    public void ToggleFullscreen()
    {
        if (current != this) return;
        Raylib.ToggleBorderlessWindowed();
        Log.Info($"fullscreen {(IsFullscreen ? "on" : "off")}"); // the new size arrives with the next event poll
    }

    /// <summary>Checks focus, minimised state and size against the last call and raises the change events.</summary>
    public void Poll()
    {
        if (current != this) return;
        PumpX();
        bool f = Raylib.IsWindowFocused(), m = Raylib.IsWindowMinimized();
        if (f != lastFocused) { lastFocused = f; FocusChanged?.Invoke(f); }
        if (m != lastMinimized) { lastMinimized = m; MinimizedChanged?.Invoke(m); }
        int w = Width, h = Height;
        if (w != lastWidth || h != lastHeight) { lastWidth = w; lastHeight = h; Log.Info($"window size {w}x{h}"); Resized?.Invoke(w, h); }
    }

    /// <summary>Runs <paramref name="release"/> just before the window (and with it the GL context) closes.</summary>
    public void OnBeforeClose(Action release) => beforeClose.Add(release);

    public void Dispose()
    {
        if (current != this) return;
        for (int i = beforeClose.Count - 1; i >= 0; i--)
        {
            try { beforeClose[i](); }
            catch (Exception e) { Log.Error($"releasing GPU resources: {e.Message}"); }
        }
        beforeClose.Clear();
        if (Lost) Log.Info("the window was destroyed from outside");
        Raylib.CloseWindow();
        x11?.Dispose();
        x11 = null;
        current = null;
    }
}
