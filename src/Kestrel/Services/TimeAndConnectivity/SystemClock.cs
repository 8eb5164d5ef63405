namespace Kestrel;

/// <summary>The machine's calendar clock; <see cref="Current"/> can be swapped for a test clock.</summary>
public sealed class SystemClock : ISystemClock
{
    private static ISystemClock _current = new SystemClock();

    /// <summary>The clock every session record reads; setting null restores the machine's clock.</summary>
    public static ISystemClock Current
    {
        get => _current;
        set => _current = value ?? new SystemClock();
    }

    public DateTime UtcNow => DateTime.UtcNow;

    public TimeZoneInfo LocalTimeZone => TimeZoneInfo.Local;

    /// <summary>The current local date and time in the clock's zone.</summary>
    public static DateTime LocalNow(ISystemClock clock) => TimeZoneInfo.ConvertTimeFromUtc(clock.UtcNow, clock.LocalTimeZone);
}
