using System.Diagnostics;
using System.Runtime.InteropServices;
using Linewright.Runtime.Templates;

namespace Linewright.Bench;

/// <summary>
/// CPU use of the built game left alone (under xvfb-run): 10 s at the home screen, 10 s minimised, 10 s
/// unfocused, each as a share of one core, read from /proc. With no window manager under Xvfb, minimising is
/// what one would do: the window's WM_STATE becomes iconic; the focus goes to the root window.
/// </summary>
public static unsafe class IdleCheck
{
    public static int Run(double seconds)
    {
        Console.WriteLine("with the machine's sound device:");
        int a = RunOnce(seconds, silent: false);
        // ALSA's null device is not paced in real time, so its mixing thread spins a core on machines
        // without sound hardware; without it, what is left is the game's own use
        Console.WriteLine("silent (no ALSA configuration):");
        int b = RunOnce(seconds, silent: true);
        return Math.Max(a, b);
    }

    static int RunOnce(double seconds, bool silent)
    {
        var game = Path.Combine(Path.GetDirectoryName(AssetPaths.Root)!, "src", "Linewright", "bin", "Release", "net10.0", "Linewright");
        if (!File.Exists(game)) { Console.Error.WriteLine($"build the game first (Release): {game}"); return 2; }
        var data = Path.Combine(Path.GetTempPath(), "linewright-idle-" + Guid.NewGuid().ToString("N")[..8]);
        var psi = new ProcessStartInfo(game) { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(data);
        if (silent) psi.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
        using var p = Process.Start(psi)!;
        var home = new ManualResetEventSlim();
        p.ErrorDataReceived += (_, e) => { if (e.Data?.Contains("STARTUP: home interactive") == true) home.Set(); };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        try
        {
            if (!home.Wait(TimeSpan.FromSeconds(30))) { Console.Error.WriteLine("the home screen did not come"); return 1; }
            Thread.Sleep(1000);
            long window = FindWindow();
            if (window == 0) { Console.Error.WriteLine("no window named Linewright"); return 1; }
            Console.WriteLine($"  home, nothing touched: {Cpu(p, seconds)}");
            SetWmState(window, 3);
            Thread.Sleep(500);
            Console.WriteLine($"  minimised: {Cpu(p, seconds)}");
            SetWmState(window, 1);
            Xdotool("windowfocus", RootWindow().ToString());
            Thread.Sleep(500);
            Console.WriteLine($"  unfocused: {Cpu(p, seconds)}");
            return 0;
        }
        finally
        {
            try { p.Kill(); p.WaitForExit(5000); } catch (InvalidOperationException) { }
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Share of one core the process used over the next <paramref name="seconds"/> (utime + stime of all its
    /// threads), and the busiest thread's share with its name.
    /// </summary>
    static string Cpu(Process p, double seconds)
    {
        var before = ThreadTicks(p.Id);
        var sw = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var after = ThreadTicks(p.Id);
        double Share(double ticks) => ticks / 100.0 / sw.Elapsed.TotalSeconds * 100.0; // 100 ticks a second
        var used = after.Select(a => (a.Key, ticks: a.Value.ticks - (before.TryGetValue(a.Key, out var b) ? b.ticks : 0), a.Value.name)).ToList();
        var top = used.OrderByDescending(u => u.ticks).First();
        return $"{Share(used.Sum(u => u.ticks)),6:F1} % of a core (busiest thread '{top.name}' {Share(top.ticks):F1} %)";
    }

    static Dictionary<string, (double ticks, string name)> ThreadTicks(int pid)
    {
        var result = new Dictionary<string, (double, string)>();
        foreach (var task in Directory.GetDirectories($"/proc/{pid}/task"))
        {
            try
            {
                var fields = File.ReadAllText(Path.Combine(task, "stat")).Split(')')[^1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                var name = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                result[Path.GetFileName(task)] = (double.Parse(fields[11]) + double.Parse(fields[12]), name); // utime, stime
            }
            catch (IOException) { } // the thread ended meanwhile
        }
        return result;
    }

    static long FindWindow()
    {
        var output = Xdotool("search", "--name", "^Linewright$");
        return long.TryParse(output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(), out var w) ? w : 0;
    }

    static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var x = Process.Start(psi)!;
        var text = x.StandardOutput.ReadToEnd();
        x.WaitForExit();
        return text;
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] static extern int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode, long* data, int elements);
    [DllImport("libX11.so.6")] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);

    /// <summary>Sets the window's WM_STATE (1 normal, 3 iconic), as a window manager does.</summary>
    static void SetWmState(long window, long state)
    {
        var d = XOpenDisplay(IntPtr.Zero);
        if (d == IntPtr.Zero) return;
        var atom = XInternAtom(d, "WM_STATE", false);
        long* data = stackalloc long[2];
        data[0] = state; data[1] = 0;
        XChangeProperty(d, (IntPtr)window, atom, atom, 32, 0, data, 2);
        XFlush(d);
        XCloseDisplay(d);
    }

    static long RootWindow()
    {
        var d = XOpenDisplay(IntPtr.Zero);
        if (d == IntPtr.Zero) return 0;
        long root = (long)XDefaultRootWindow(d);
        XCloseDisplay(d);
        return root;
    }
}
