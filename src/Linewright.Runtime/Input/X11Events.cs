using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Linewright.Runtime.Diagnostics;

namespace Linewright.Runtime.Input;

/// <summary>
/// What the window library cannot tell us, read from the X server on a connection of our own:
/// raw pointer button events (the input extension delivers them to every client that asks, so a
/// press and release that arrive together are both seen), the F12 key of our window (grabbed, so
/// the window library's own screenshot and recording keys never fire), and the window being
/// destroyed. Also installs error handlers, so an X error is logged instead of ending the process.
/// Everything here is optional: where it cannot start, it logs once and the caller polls instead.
/// </summary>
public sealed unsafe class X11Events : IDisposable
{
    const int GenericEvent = 35, KeyPress = 2, KeyRelease = 3, DestroyNotify = 17;
    const int XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;
    const long StructureNotifyMask = 1L << 17;
    const uint AnyModifier = 1u << 15;
    const ulong XK_F12 = 0xFFC9;

    static nint x11, xi;
    static ulong watchedWindow;
    static volatile bool windowLost;
    static bool handlersInstalled;

    /// <summary>Runs when the connection to the X server is gone, just before the process exits (code 0).</summary>
    public static Action ConnectionLost;

    nint dpy;
    int xiOpcode = -1;
    byte f12Code;
    bool f12Down;
    readonly ulong window;

    /// <summary>Raw button events are selected: they, not polled states, tell presses and releases.</summary>
    public bool RawButtons => xiOpcode >= 0;
    /// <summary>F12 reaches us instead of the window library.</summary>
    public bool OwnsF12 => f12Code != 0;
    /// <summary>The window was destroyed under us (by the window manager or another client).</summary>
    public bool WindowLost => windowLost;
    public ulong Window => window;

    // looked up once: the queue is drained several times a frame
    readonly delegate* unmanaged<nint, int> xPending;
    readonly delegate* unmanaged<nint, byte*, int> xNextEvent;

    X11Events(nint dpy, ulong window)
    {
        this.dpy = dpy;
        this.window = window;
        xPending = (delegate* unmanaged<nint, int>)Sym(x11, "XPending");
        xNextEvent = (delegate* unmanaged<nint, byte*, int>)Sym(x11, "XNextEvent");
    }

    static bool Load()
    {
        if (x11 != 0) return true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out x11)) { x11 = 0; return false; }
        return true;
    }

    static void* Sym(nint lib, string name) => (void*)NativeLibrary.GetExport(lib, name);

    /// <summary>
    /// Installs the process's X error handlers (once): errors are logged; a lost connection closes
    /// what <see cref="ConnectionLost"/> names and exits.
    /// </summary>
    public static void InstallErrorHandlers()
    {
        if (handlersInstalled || !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) || !Load()) return;
        ((delegate* unmanaged<delegate* unmanaged[Cdecl]<nint, byte*, int>, nint>)Sym(x11, "XSetErrorHandler"))(&OnError);
        ((delegate* unmanaged<delegate* unmanaged[Cdecl]<nint, int>, nint>)Sym(x11, "XSetIOErrorHandler"))(&OnIoError);
        handlersInstalled = true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int OnError(nint display, byte* e)
    {
        try
        {
            ulong resource = *(ulong*)(e + 16);
            byte code = e[32], request = e[33];
            // BadWindow, BadDrawable on our window: it is gone, and what still refers to it fails quietly
            if ((code == 3 || code == 9) && resource != 0 && resource == watchedWindow) windowLost = true;
            if (windowLost) { Log.Once("x-error-after-loss", LogLevel.Info, "the window is gone; X errors about it are ignored"); return 0; }
            Log.Once($"x-error-{code}-{request}", LogLevel.Warning, $"X error {code} (request {request}) on resource 0x{resource:x}; carrying on");
        }
        catch { }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int OnIoError(nint display)
    {
        // Xlib ends the process when this returns, so close up here and exit on our terms
        try
        {
            Log.Warning("the connection to the display was lost; closing");
            ConnectionLost?.Invoke();
        }
        catch { }
        Environment.Exit(0);
        return 0;
    }

    /// <summary>Opens the connection and finds the window of this process with this title; null (logged once) where X is not there.</summary>
    public static X11Events TryOpen(string title)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return null;
        if (!Load()) { Log.Once("x11-events", LogLevel.Info, "INPUT: no libX11; the pointer is polled"); return null; }
        var open = ((delegate* unmanaged<byte*, nint>)Sym(x11, "XOpenDisplay"));
        var dpy = open(null);
        if (dpy == 0) { Log.Once("x11-events", LogLevel.Info, "INPUT: no X connection of our own; the pointer is polled"); return null; }
        var root = ((delegate* unmanaged<nint, ulong>)Sym(x11, "XDefaultRootWindow"))(dpy);
        ulong win = FindWindow(dpy, root, title, 0);
        var ev = new X11Events(dpy, win);
        ev.SelectRawButtons(root);
        if (win != 0)
        {
            watchedWindow = win;
            ((delegate* unmanaged<nint, ulong, long, int>)Sym(x11, "XSelectInput"))(dpy, win, StructureNotifyMask);
            ev.GrabF12();
        }
        else Log.Once("x11-window", LogLevel.Warning, "INPUT: did not find our own X window; F12 and its destruction are not watched");
        ((delegate* unmanaged<nint, int>)Sym(x11, "XFlush"))(dpy);
        Log.Info($"INPUT: X events: raw buttons {(ev.RawButtons ? "on" : "off (polled)")}, window 0x{win:x}, F12 {(ev.OwnsF12 ? "ours" : "not ours")}");
        return ev;
    }

    void SelectRawButtons(ulong root)
    {
        if (xi == 0 && !NativeLibrary.TryLoad("libXi.so.6", out xi)) { xi = 0; Log.Once("xi", LogLevel.Info, "INPUT: no libXi; the pointer is polled"); return; }
        int op, evb, err, major = 2, minor = 2;
        var name = "XInputExtension\0"u8;
        fixed (byte* n = name)
            if (((delegate* unmanaged<nint, byte*, int*, int*, int*, int>)Sym(x11, "XQueryExtension"))(dpy, n, &op, &evb, &err) == 0)
            { Log.Once("xi", LogLevel.Info, "INPUT: the X server has no input extension; the pointer is polled"); return; }
        if (((delegate* unmanaged<nint, int*, int*, int>)Sym(xi, "XIQueryVersion"))(dpy, &major, &minor) != 0 || major < 2)
        { Log.Once("xi", LogLevel.Info, "INPUT: the X input extension is older than 2.0; the pointer is polled"); return; }
        byte* bits = stackalloc byte[4];
        for (int i = 0; i < 4; i++) bits[i] = 0;
        bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
        bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
        var mask = stackalloc int[4]; // XIEventMask { int deviceid; int mask_len; unsigned char *mask; }
        mask[0] = XIAllMasterDevices; mask[1] = 4;
        *(byte**)(mask + 2) = bits;
        if (((delegate* unmanaged<nint, ulong, int*, int, int>)Sym(xi, "XISelectEvents"))(dpy, root, mask, 1) != 0) return;
        xiOpcode = op;
    }

    void GrabF12()
    {
        byte code = ((delegate* unmanaged<nint, ulong, byte>)Sym(x11, "XKeysymToKeycode"))(dpy, XK_F12);
        if (code == 0) return;
        ((delegate* unmanaged<nint, int, int*, int>)Sym(x11, "XkbSetDetectableAutoRepeat"))(dpy, 1, null);
        // passive grab on our own window only: F12 elsewhere on the desktop is left alone
        ((delegate* unmanaged<nint, int, uint, ulong, int, int, int, int>)Sym(x11, "XGrabKey"))(dpy, code, AnyModifier, window, 0, 1, 1);
        ((delegate* unmanaged<nint, int, int>)Sym(x11, "XSync"))(dpy, 0);
        f12Code = code;
    }

    static ulong FindWindow(nint dpy, ulong w, string title, int depth)
    {
        if (depth > 6) return 0;
        if (OwnedByUs(dpy, w) && NameOf(dpy, w) == title) return w;
        ulong r, parent; ulong* children; uint n;
        if (((delegate* unmanaged<nint, ulong, ulong*, ulong*, ulong**, uint*, int>)Sym(x11, "XQueryTree"))(dpy, w, &r, &parent, &children, &n) == 0) return 0;
        ulong found = 0;
        for (uint i = 0; i < n && found == 0; i++) found = FindWindow(dpy, children[i], title, depth + 1);
        if (children != null) ((delegate* unmanaged<void*, int>)Sym(x11, "XFree"))(children);
        return found;
    }

    static bool OwnedByUs(nint dpy, ulong w)
    {
        var prop = Property(dpy, w, "_NET_WM_PID", 6 /* CARDINAL */);
        if (prop == null) return false;
        long pid = *(long*)prop; // format 32 comes back as longs
        ((delegate* unmanaged<void*, int>)Sym(x11, "XFree"))(prop);
        return pid == Environment.ProcessId;
    }

    static string NameOf(nint dpy, ulong w)
    {
        var prop = Property(dpy, w, "WM_NAME", 0 /* any */);
        if (prop == null) return null;
        var s = Marshal.PtrToStringUTF8((nint)prop);
        ((delegate* unmanaged<void*, int>)Sym(x11, "XFree"))(prop);
        return s;
    }

    static byte* Property(nint dpy, ulong w, string name, ulong type)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        ulong atom;
        fixed (byte* n = bytes) atom = ((delegate* unmanaged<nint, byte*, int, ulong>)Sym(x11, "XInternAtom"))(dpy, n, 1);
        if (atom == 0) return null;
        ulong actualType, count, after; int format; byte* data;
        int status = ((delegate* unmanaged<nint, ulong, ulong, long, long, int, ulong, ulong*, int*, ulong*, ulong*, byte**, int>)Sym(x11, "XGetWindowProperty"))(
            dpy, w, atom, 0, 256, 0, type, &actualType, &format, &count, &after, &data);
        if (status != 0 || data == null) return null;
        if (count == 0) { ((delegate* unmanaged<void*, int>)Sym(x11, "XFree"))(data); return null; }
        return data;
    }

    /// <summary>
    /// Reads every waiting event: left-button presses and releases to <paramref name="leftButton"/>
    /// (true = press), presses of F12 (not its auto-repeat) to <paramref name="f12"/>.
    /// </summary>
    public void Drain(Action<bool> leftButton, Action f12)
    {
        if (dpy == 0) return;
        var pending = xPending;
        var next = xNextEvent;
        byte* ev = stackalloc byte[192]; // XEvent is 24 longs
        while (pending(dpy) > 0)
        {
            next(dpy, ev);
            int type = *(int*)ev;
            if (type == GenericEvent && xiOpcode >= 0 && *(int*)(ev + 32) == xiOpcode)
            {
                int evtype = *(int*)(ev + 36);
                if (evtype != XI_RawButtonPress && evtype != XI_RawButtonRelease) continue;
                if (((delegate* unmanaged<nint, byte*, int>)Sym(x11, "XGetEventData"))(dpy, ev) == 0) continue;
                byte* data = *(byte**)(ev + 48);
                int detail = *(int*)(data + 56);
                ((delegate* unmanaged<nint, byte*, void>)Sym(x11, "XFreeEventData"))(dpy, ev);
                if (detail == 1) leftButton?.Invoke(evtype == XI_RawButtonPress);
            }
            else if (type == KeyPress && ev[84] == f12Code)
            {
                if (!f12Down) f12?.Invoke();
                f12Down = true;
            }
            else if (type == KeyRelease && ev[84] == f12Code) f12Down = false;
            else if (type == DestroyNotify && *(ulong*)(ev + 40) == window) windowLost = true;
        }
    }

    public void Dispose()
    {
        if (dpy == 0) return;
        if (watchedWindow == window) watchedWindow = 0;
        ((delegate* unmanaged<nint, int>)Sym(x11, "XCloseDisplay"))(dpy);
        dpy = 0;
    }
}
