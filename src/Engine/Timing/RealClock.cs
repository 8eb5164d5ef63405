using System.Diagnostics;

namespace Engine;

/// <summary>Wall-clock time from a monotonic stopwatch.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _stopwatch = Stopwatch.StartNew();

    public double Now => _stopwatch.Elapsed.TotalSeconds;

    /// <summary>The system's millisecond ticks, so that each windowed run draws differently.</summary>
    public int SeedTicks => Environment.TickCount;

    public void BeginFrame()
    {
    }
}
