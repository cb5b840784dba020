using System.Runtime.InteropServices;
using Linewright.Runtime.Diagnostics;
using Raylib_cs;

namespace Linewright.Runtime.Rendering;

/// <summary>How the game window opens.</summary>
public sealed class RaylibWindowOptions
{
    public int Width = 540;
    public int Height = 960;
    public string Title = "Linewright";
    public bool Resizable = true;
    public bool Msaa4x = true;
    public bool VSync = true;
    public int MinWidth = 270;
    public int MinHeight = 480;
    /// <summary>raylib log lines below this level are dropped before they reach <see cref="Log"/>.</summary>
    public TraceLogLevel RaylibLogLevel = TraceLogLevel.Info;
}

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
    bool lastFocused = true, lastMinimized;
    int lastWidth, lastHeight;

    /// <summary>The open window, or null.</summary>
    public static RaylibWindow Current => current;
    /// <summary>True while a window is open: the only time raylib may be called.</summary>
    public static bool IsOpen => current != null;

    public event Action<bool> FocusChanged;
    public event Action<bool> MinimizedChanged;
    public event Action<int, int> Resized;

    RaylibWindow() { }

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
    public static unsafe string ProbeDisplayServer()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return "libX11.so.6 is not installed: no X11 window can open";
        try
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
            var display = open(IntPtr.Zero);
            if (display == IntPtr.Zero) return $"cannot connect to the X server DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}";
            close(display);
            return null;
        }
        finally { NativeLibrary.Free(lib); }
    }

    public static RaylibWindow Open(RaylibWindowOptions options = null)
    {
        options ??= new RaylibWindowOptions();
        if (current != null) throw new InvalidOperationException("a raylib window is open already (one per process)");
        var why = WhyUnavailable() ?? ProbeDisplayServer();
        if (why != null) throw new InvalidOperationException(why);

        RaylibLog.Install(options.RaylibLogLevel);
        ConfigFlags flags = 0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Msaa4x) flags |= ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("raylib could not open a window (see the raylib lines in the log)");
        Raylib.SetExitKey(KeyboardKey.Null); // Esc is the game's back request, not "quit"
        if (options.Resizable) Raylib.SetWindowMinSize(options.MinWidth, options.MinHeight);

        var w = new RaylibWindow();
        current = w;
        w.lastWidth = w.Width; w.lastHeight = w.Height;
        Log.Info($"window open: {w.Width}x{w.Height}");
        return w;
    }

    /// <summary>Width of the render area in pixels.</summary>
    public int Width => current == this ? Raylib.GetRenderWidth() : 0;
    public int Height => current == this ? Raylib.GetRenderHeight() : 0;
    /// <summary>The user asked to close the window (close button or the window manager).</summary>
    public bool CloseRequested => current != this || Raylib.WindowShouldClose();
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
        Raylib.CloseWindow();
        current = null;
    }
}
