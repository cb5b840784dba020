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
