namespace Linewright.Runtime.Hosting;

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
