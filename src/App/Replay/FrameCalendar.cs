using Kestrel;

namespace App.Replay;

/// <summary>
/// The calendar as a recorded or replayed run reads it: one time per frame (set before the frame's work), so that
/// every session record written during a frame holds the same time in the recording and in its replay.
/// </summary>
internal sealed class FrameCalendar : ISystemClock
{
    public FrameCalendar(long startUtcTicks, TimeZoneInfo zone)
    {
        UtcTicks = startUtcTicks;
        LocalTimeZone = zone;
    }

    /// <summary>The time of the frame under way, UTC ticks.</summary>
    public long UtcTicks { get; set; }

    public DateTime UtcNow => new(UtcTicks, DateTimeKind.Utc);

    public TimeZoneInfo LocalTimeZone { get; }

    /// <summary>The zone of an identifier, or UTC (with a warning) when this machine does not know it.</summary>
    public static TimeZoneInfo Zone(string id)
    {
        try
        {
            return TimeZoneInfo.FindSystemTimeZoneById(id);
        }
        catch (Exception e)
        {
            // Not found, not a zone file, or unreadable: the run goes on in UTC.
            Engine.Log.Warning($"FrameCalendar: the recorded time zone \"{id}\" is unknown here ({e.GetType().Name}); using UTC, so local hours may differ.");
            return TimeZoneInfo.Utc;
        }
    }
}
