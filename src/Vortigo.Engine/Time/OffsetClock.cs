namespace Vortigo.Engine.Time;

/// <summary>
/// The system's calendar clock moved so that it read <c>start</c> when it was made; it runs on at the real pace,
/// in the system's time zone. A developer run uses it to see the game on another day.
/// </summary>
public sealed class OffsetClock : TimeProvider
{
    private readonly TimeSpan offset;

    public OffsetClock(DateTimeOffset start) => offset = start - System.GetUtcNow();

    public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + offset;

    public override TimeZoneInfo LocalTimeZone => System.LocalTimeZone;
}
