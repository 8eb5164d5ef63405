namespace Engine;

/// <summary>
/// The source of real time for the frame loop. Windowed runs read the wall clock; headless runs and tests
/// use a fixed-step clock so that a run is deterministic and can go far faster than real time.
/// </summary>
public interface IClock
{
    /// <summary>Seconds since the clock was created.</summary>
    double Now { get; }

    /// <summary>Called once per frame by the loop before it reads <see cref="Now"/>.</summary>
    void BeginFrame();

    /// <summary>
    /// True when <see cref="Now"/> keeps pace with the wall clock. A clock that does not (a fixed step runs far faster
    /// than real time) cannot time outside events such as network answers; waits for those settle them instead.
    /// </summary>
    bool FollowsWallClock => false;

    /// <summary>Stops (true) or restarts (false) the passing of time, for a paused game; a no-op where time only moves with frames.</summary>
    void Hold(bool held)
    {
    }

    /// <summary>A millisecond count to seed randomness from; by default this clock's own time, so a run on a fixed-step clock draws the same.</summary>
    int SeedTicks => unchecked((int)(long)(Now * 1000.0));
}
