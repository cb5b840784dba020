namespace Linewright.Runtime.Hosting;

/// <summary>Summary of measured frame times, in milliseconds.</summary>
public readonly record struct FrameTimeStats(int Count, double MedianMs, double P99Ms, double MaxMs, double MeanMs)
{
    /// <summary>Median, nearest-rank 99th percentile, maximum and mean of <paramref name="seconds"/>.</summary>
    public static FrameTimeStats From(IReadOnlyList<double> seconds)
    {
        if (seconds.Count == 0) return new FrameTimeStats(0, 0, 0, 0, 0);
        var s = seconds.ToArray();
        Array.Sort(s);
        int n = s.Length;
        double median = n % 2 == 1 ? s[n / 2] : (s[n / 2 - 1] + s[n / 2]) / 2;
        int rank = (int)Math.Ceiling(0.99 * n); // nearest rank, 1-based
        double p99 = s[Math.Clamp(rank, 1, n) - 1];
        return new FrameTimeStats(n, median * 1000, p99 * 1000, s[n - 1] * 1000, s.Average() * 1000);
    }

    public override string ToString() => $"{Count} frames: median {MedianMs:F2} ms, p99 {P99Ms:F2} ms, max {MaxMs:F2} ms, mean {MeanMs:F2} ms";
}

/// <summary>Frame times recorded by the <see cref="WindowHost"/> while <see cref="Enabled"/>.</summary>
public sealed class FrameTimeRecorder
{
    readonly List<double> work = new();
    readonly List<double> period = new();

    public bool Enabled;
    public int Count => work.Count;

    /// <summary>CPU time of each frame's Tick and present, without the time blocked in the buffer swap and frame pacing.</summary>
    public IReadOnlyList<double> WorkSeconds => work;
    /// <summary>Wall time from one frame's end to the next one's.</summary>
    public IReadOnlyList<double> PeriodSeconds => period;

    public void Add(double workSeconds, double periodSeconds)
    {
        if (!Enabled) return;
        work.Add(workSeconds);
        if (periodSeconds > 0) period.Add(periodSeconds);
    }

    public void Clear() { work.Clear(); period.Clear(); }
    public FrameTimeStats Work => FrameTimeStats.From(work);
    public FrameTimeStats Period => FrameTimeStats.From(period);
}
