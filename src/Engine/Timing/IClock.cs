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

    /// <summary>A millisecond count to seed randomness from; by default this clock's own time, so a run on a fixed-step clock draws the same.</summary>
    int SeedTicks => unchecked((int)(long)(Now * 1000.0));
}
