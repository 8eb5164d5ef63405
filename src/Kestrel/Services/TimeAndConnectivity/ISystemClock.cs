namespace Kestrel;

/// <summary>
/// Wall-clock dates for records that outlive a run (session times, day streaks). Game logic reads the engine's
/// Time instead; this exists so a test can move the calendar and the time zone.
/// </summary>
public interface ISystemClock
{
    DateTime UtcNow { get; }

    TimeZoneInfo LocalTimeZone { get; }
}
