using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Linewright.Runtime.Diagnostics;
using Raylib_cs;

namespace Linewright.Runtime.Rendering;

/// <summary>Routes raylib's own trace log into <see cref="Log"/> (so nothing of raylib's reaches stdout). Needs no window.</summary>
public static unsafe class RaylibLog
{
    static bool installed;

    /// <summary>Installs the callback once per process; <paramref name="minimum"/> drops raylib's chatter below it.</summary>
    public static void Install(TraceLogLevel minimum = TraceLogLevel.Info)
    {
        Raylib.SetTraceLogLevel(minimum);
        if (installed) return;
        Raylib.SetTraceLogCallback(&OnTrace);
        installed = true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            var lvl = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => LogLevel.Warning,
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                _ => LogLevel.Info,
            };
            Log.Write(lvl, "raylib: " + message);
        }
        catch
        {
            // nothing may escape into native code
        }
    }
}
