namespace Kestrel;

/// <summary>The stored record of one play session: when it started, when the player was last active, and where.</summary>
public struct SessionContainer
{
    public DateTime StartTimeUTC;
    public DateTime LastActivityTimeUTC;
    public string TimeZoneID;

    /// <summary>A session starting now-ish at <paramref name="startTime"/> in the current clock's local zone.</summary>
    public SessionContainer(DateTime startTime)
        : this(startTime, SystemClock.Current.LocalTimeZone.Id)
    {
    }

    public SessionContainer(DateTime startTime, string timeZoneId)
    {
        StartTimeUTC = startTime;
        LastActivityTimeUTC = startTime;
        TimeZoneID = timeZoneId;
    }
}
