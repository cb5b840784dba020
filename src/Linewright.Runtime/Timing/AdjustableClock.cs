using System.Globalization;

namespace Linewright.Runtime.Timing;

/// <summary>
/// A wall clock that runs with an underlying clock and can be moved while the game runs (a scripted
/// check sets it to a moment or jumps it by days). Timestamps and timers stay those of the underlying
/// clock, so frame pacing is untouched by a jump.
/// </summary>
public sealed class AdjustableClock : TimeProvider
{
    readonly TimeProvider source;
    long offsetTicks;

    public AdjustableClock(TimeProvider source = null) { this.source = source ?? System; }

    public TimeSpan Offset => TimeSpan.FromTicks(Interlocked.Read(ref offsetTicks));

    /// <summary>From now on the clock reads <paramref name="moment"/> and runs on from there.</summary>
    public void SetNow(DateTimeOffset moment) =>
        Interlocked.Exchange(ref offsetTicks, moment.UtcTicks - source.GetUtcNow().UtcTicks);

    /// <summary>Moves the clock on (or back, with a negative span); the calendar's ends hold it.</summary>
    public void Advance(TimeSpan by)
    {
        SetNow(new DateTimeOffset(Clamp((Int128)GetUtcNow().UtcTicks + by.Ticks), TimeSpan.Zero));
    }

    public override TimeZoneInfo LocalTimeZone => source.LocalTimeZone;
    public override long TimestampFrequency => source.TimestampFrequency;
    public override long GetTimestamp() => source.GetTimestamp();

    public override DateTimeOffset GetUtcNow()
    {
        return new DateTimeOffset(Clamp((Int128)source.GetUtcNow().UtcTicks + Interlocked.Read(ref offsetTicks)), TimeSpan.Zero);
    }

    static long Clamp(Int128 ticks) => (long)Int128.Clamp(ticks, DateTimeOffset.MinValue.UtcTicks, DateTimeOffset.MaxValue.UtcTicks);

    public override ITimer CreateTimer(TimerCallback callback, object state, TimeSpan dueTime, TimeSpan period) =>
        source.CreateTimer(callback, state, dueTime, period);
}

/// <summary>The moments a person writes for the wall clock: ISO-8601, local time unless a zone is named.</summary>
public static class ClockMoment
{
    static readonly string[] Forms =
    {
        "yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF",
        "yyyy-MM-dd'T'HH:mmK", "yyyy-MM-dd'T'HH:mm:ssK", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK", "yyyy-MM-dd",
    };

    /// <summary><c>YYYY-MM-DDTHH:MM[:SS[.fff]]</c> with an optional zone (<c>Z</c>, <c>+02:00</c>), or a date alone (its midnight).</summary>
    public static bool TryParse(string text, out DateTimeOffset moment) =>
        DateTimeOffset.TryParseExact(text, Forms, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out moment);
}
