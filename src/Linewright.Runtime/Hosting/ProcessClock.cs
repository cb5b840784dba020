using System.Diagnostics;

namespace Linewright.Runtime.Hosting;

/// <summary>Seconds since this process started (as the system recorded its start), for start-up figures.</summary>
public static class ProcessClock
{
    static readonly DateTime started = ReadStart();
    static readonly long anchorTicks = Stopwatch.GetTimestamp();
    static readonly DateTime anchorTime = DateTime.Now;

    static DateTime ReadStart()
    {
        try { using var p = Process.GetCurrentProcess(); return p.StartTime; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return DateTime.Now; }
    }

    /// <summary>Seconds from the process start to now (monotonic after the first call).</summary>
    public static double Seconds => (anchorTime - started).TotalSeconds + Stopwatch.GetElapsedTime(anchorTicks).TotalSeconds;
}
