using Engine;

namespace Kestrel;

/// <summary>The machine's calendar clock; <see cref="Current"/> can be swapped for a test clock.</summary>
public sealed class SystemClock : ISystemClock
{
    private static readonly ISystemClock _machine = new SystemClock();

    /// <summary>
    /// The clock every session record reads; setting null restores the machine's clock. A swapped clock belongs to
    /// the engine world: a fresh world reads the machine's again.
    /// </summary>
    public static ISystemClock Current
    {
        get => Swap.Clock ?? _machine;
        set => Swap.Clock = value;
    }

    private static Swapped Swap => EngineLoop.Current.GetOrCreate(static () => new Swapped());

    public DateTime UtcNow => DateTime.UtcNow;

    public TimeZoneInfo LocalTimeZone => TimeZoneInfo.Local;

    /// <summary>The current local date and time in the clock's zone.</summary>
    public static DateTime LocalNow(ISystemClock clock) => TimeZoneInfo.ConvertTimeFromUtc(clock.UtcNow, clock.LocalTimeZone);

    private sealed class Swapped
    {
        public ISystemClock? Clock;
    }
}
