using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Timing;

/// <summary>
/// The wall clock of the game whose code runs: the <see cref="TimeProvider"/> in its services (the system's
/// clock unless the session was given another). Dates the game keeps (gifts, the wheel, advertisement
/// rules, stored times) are read from here, never from <see cref="DateTime.Now"/>.
/// </summary>
public static class WallClock
{
    public static TimeProvider Of(GameWorld world) => world?.Services.TryGet<TimeProvider>() ?? TimeProvider.System;

    public static TimeProvider Current => Of(GameWorld.Current);

    /// <summary>Now in the clock's local time zone, as a local date-time.</summary>
    public static DateTime LocalNow => Current.GetLocalNow().DateTime;
}
