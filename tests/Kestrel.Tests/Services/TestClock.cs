namespace Kestrel.Tests.Services;

/// <summary>A calendar clock a test moves by hand, in a fixed-offset zone of its choice.</summary>
internal sealed class TestClock : ISystemClock
{
    public TestClock(DateTime utcNow, double utcOffsetHours = 0)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        LocalTimeZone = TimeZoneInfo.CreateCustomTimeZone($"Test/UTC{utcOffsetHours:+0;-0}", TimeSpan.FromHours(utcOffsetHours), "test zone", "test zone");
    }

    public DateTime UtcNow { get; set; }

    public TimeZoneInfo LocalTimeZone { get; set; }

    public void Advance(TimeSpan by) => UtcNow += by;
}
