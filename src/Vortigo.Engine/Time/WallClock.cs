namespace Vortigo.Engine.Time;

/// <summary>
/// The calendar clock of the game: a <see cref="TimeProvider"/> registered on the engine, else the system's.
/// Tests register their own to fix "now" and the time zone.
/// </summary>
public static class WallClock
{
    public static TimeProvider Of(GameEngine? engine) => engine?.Services.Get<TimeProvider>() ?? TimeProvider.System;

    /// <summary>The clock of the engine running on this thread, else the system's.</summary>
    public static TimeProvider Current => Of(AmbientEngine.CurrentOrNull);

    /// <summary>Whole Unix seconds now.</summary>
    public static long UnixNow(this TimeProvider clock) => clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>Today's date in the clock's local time zone.</summary>
    public static DateTime LocalToday(this TimeProvider clock) => clock.GetLocalNow().Date;

    /// <summary>Now as a local date and time (kind unspecified: it is the clock's zone, not necessarily the machine's).</summary>
    public static DateTime LocalNow(this TimeProvider clock) => DateTime.SpecifyKind(clock.GetLocalNow().DateTime, DateTimeKind.Unspecified);

    /// <summary>
    /// The calendar date of 1970-01-01 plus <paramref name="unixSeconds"/>, with no zone conversion (the UTC date of that instant);
    /// times outside the calendar clamp to its ends.
    /// </summary>
    public static DateTime UtcDateOf(long unixSeconds)
    {
        const long min = -62135596800L, max = 253402300799L;
        long s = Math.Clamp(unixSeconds, min, max);
        return DateTimeOffset.FromUnixTimeSeconds(s).UtcDateTime.Date;
    }
}
