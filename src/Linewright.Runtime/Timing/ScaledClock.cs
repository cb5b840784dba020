namespace Linewright.Runtime.Timing;

/// <summary>
/// A wall clock that starts at a chosen moment and then runs at <see cref="Rate"/> times the speed of the
/// underlying clock (checks of date rules from the command line). Timestamps and timers stay those of
/// the underlying clock, so frame pacing is untouched.
/// </summary>
public sealed class ScaledClock : TimeProvider
{
    readonly TimeProvider source;
    readonly long startStamp;

    public DateTimeOffset Start { get; }
    public double Rate { get; }

    public ScaledClock(DateTimeOffset start, double rate = 1, TimeProvider source = null)
    {
        if (!double.IsFinite(rate) || rate <= 0) throw new ArgumentOutOfRangeException(nameof(rate), rate, "the rate is a positive number");
        this.source = source ?? System;
        Start = start;
        Rate = rate;
        startStamp = this.source.GetTimestamp();
    }

    public override TimeZoneInfo LocalTimeZone => source.LocalTimeZone;
    public override long TimestampFrequency => source.TimestampFrequency;
    public override long GetTimestamp() => source.GetTimestamp();

    public override DateTimeOffset GetUtcNow()
    {
        double seconds = (source.GetTimestamp() - startStamp) / (double)source.TimestampFrequency * Rate;
        long ticks = (long)Math.Min(seconds * TimeSpan.TicksPerSecond, DateTimeOffset.MaxValue.UtcTicks - Start.UtcTicks);
        return new DateTimeOffset(Start.UtcTicks + ticks, TimeSpan.Zero);
    }

    public override ITimer CreateTimer(TimerCallback callback, object state, TimeSpan dueTime, TimeSpan period) =>
        source.CreateTimer(callback, state, dueTime, period);
}
