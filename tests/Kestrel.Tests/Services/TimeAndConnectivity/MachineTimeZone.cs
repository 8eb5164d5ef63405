namespace Kestrel.Tests.Services;

/// <summary>
/// Switches the process's own local time zone (the zone the runtime uses to write and read local times) for the
/// length of a using block, as a device does when it travels. Tests in this assembly run one at a time.
/// </summary>
internal sealed class MachineTimeZone : IDisposable
{
    private readonly string? _previous;

    private MachineTimeZone(string zone)
    {
        _previous = Environment.GetEnvironmentVariable("TZ");
        Set(zone);
    }

    public static MachineTimeZone Use(string zone) => new(zone);

    public void Dispose() => Set(_previous);

    private static void Set(string? zone)
    {
        Environment.SetEnvironmentVariable("TZ", zone);
        TimeZoneInfo.ClearCachedData();
    }
}
