using System.Diagnostics;

namespace Engine;

/// <summary>Wall-clock time from a monotonic stopwatch.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _stopwatch = Stopwatch.StartNew();

    public double Now => _stopwatch.Elapsed.TotalSeconds;

    public bool FollowsWallClock => true;

    /// <summary>While held the stopwatch stands still, so a paused game resumes where it stopped instead of jumping.</summary>
    public void Hold(bool held)
    {
        if (held)
            _stopwatch.Stop();
        else
            _stopwatch.Start();
    }

    /// <summary>The system's millisecond ticks, so that each windowed run draws differently.</summary>
    public int SeedTicks => Environment.TickCount;

    public void BeginFrame()
    {
    }
}
