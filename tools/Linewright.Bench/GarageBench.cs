/*
 * Drives a headless session by scripted pointer from the home screen into the garage, then
 * measures it idle and dragged. Run does the navigation and returns 1 if the button or the strip
 * can't be found. Measure steps the frames, moving the pointer before each one when it is given a
 * path.
 */
using System.Diagnostics;
using System.Numerics;
using Linewright.Game.Flow;
using Linewright.Game.UI;
using Linewright.Runtime.Rendering;

namespace Linewright.Bench;

/// <summary>
/// The garage open over the home screen (<c>--garage-frames N</c>), headless with the overlays drawn into
/// the null drawer: bytes allocated and time per frame, left alone and while the strip is dragged to and fro.
/// </summary>
public static class GarageBench
{
    public static int Run(int frames)
    {
        using var session = GameSession.Start(null, options: new MainSceneOptions { automated = true }, logToFile: false);
        ((HeadlessDisplay)session.World.Display).RunOverlays = true;
        session.RunUntil(() => PanelHome.Instance?.isShown == true, 2f);
        session.Frames(60);
        var at = UiPointer.CenterOf(session.World, "BtnGarage");
        if (at == null) { Console.WriteLine("garage: no garage button on home"); return 1; }
        session.ScriptedInput.Press(at.Value); session.Frames(1);
        session.ScriptedInput.Release(at.Value); session.Frames(90);
        var strip = UiPointer.CenterOf(session.World, "Strip", "PanelGarage");
        if (strip == null) { Console.WriteLine("garage: the garage did not open"); return 1; }
        session.ScriptedInput.MoveTo(strip.Value);
        session.Frames(120);

        var (idleBytes, idleMedian, idleP99) = Measure(session, frames, null);
        session.ScriptedInput.Press(strip.Value);
        session.Frames(1);
        // to and fro across the strip, past both ends, a few pixels a frame
        Func<int, Vector2> drag = i => strip.Value + new Vector2(MathF.Sin(i * 0.02f) * 400f, 0);
        // This result is dropped, so work done only in the first dragged frames stays out of the
        // figures. The path begins at the strip's centre, where the press landed, and moves at
        // most about 8 pixels a frame (400 × 0.02).
        Measure(session, 120, drag);
        var (dragBytes, dragMedian, dragP99) = Measure(session, frames, drag);
        session.ScriptedInput.Release();
        session.Frames(1);
        Console.WriteLine($"garage open:     {idleBytes,8:0.0} bytes per frame, {idleMedian,7:0.000} ms median, {idleP99,7:0.000} ms 99th percentile ({frames} frames)");
        Console.WriteLine($"strip dragged:   {dragBytes,8:0.0} bytes per frame, {dragMedian,7:0.000} ms median, {dragP99,7:0.000} ms 99th percentile");
        return 0;
    }

    /// <summary>
    /// Frames must be positive, as an empty array has no median to index.
    /// </summary>
    static (double bytes, double median, double p99) Measure(GameSession session, int frames, Func<int, Vector2> pointer)
    {
        var times = new double[frames];
        // Read after the times array is allocated, so that array isn't counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            if (pointer != null) session.ScriptedInput.MoveTo(pointer(i));
            // The clock starts after the pointer move, which therefore costs no time here, though
            // anything it allocates is counted.
            long t0 = Stopwatch.GetTimestamp();
            session.Frames(1);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        Array.Sort(times);
        // With 600 sorted times the median is index 300 and the 99th percentile index 594.
        return (bytes, times[frames / 2], times[Math.Min(frames - 1, (int)(frames * 0.99))]);
    }
}
