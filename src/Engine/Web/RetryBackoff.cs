namespace Engine;

/// <summary>
/// The pause before each new attempt after a failure: doubling from the first delay up to a cap, each drawn between
/// half and the whole of it so that clients that failed together do not come back together. Pauses are timed on a
/// real-time clock, not on frames: a headless run's frames pass far faster than real time and would hammer a server.
/// </summary>
public sealed class RetryBackoff
{
    private readonly IClock _clock;
    private readonly Random _random;
    private int _failures;

    /// <param name="clock">Real time (a <see cref="RealClock"/> in the game; tests move their own).</param>
    /// <param name="random">The jitter's draws; a seeded one repeats its pauses.</param>
    public RetryBackoff(IClock clock, Random random, double firstSeconds, double maxSeconds)
    {
        _clock = clock;
        _random = random;
        FirstSeconds = double.IsFinite(firstSeconds) && firstSeconds > 0 ? firstSeconds : 1;
        MaxSeconds = double.IsFinite(maxSeconds) && maxSeconds >= FirstSeconds ? maxSeconds : FirstSeconds;
    }

    public double FirstSeconds { get; }

    public double MaxSeconds { get; }

    /// <summary>Failures counted so far.</summary>
    public int Failures => _failures;

    /// <summary>Counts a failure and draws the pause before the next attempt, in seconds.</summary>
    public double NextDelaySeconds()
    {
        _failures++;
        // Past about 60 doublings any cap is reached; the exponent is bounded so it never overflows.
        var ceiling = Math.Min(MaxSeconds, FirstSeconds * Math.Pow(2, Math.Min(_failures - 1, 60)));
        return ceiling / 2 + _random.NextDouble() * ceiling / 2;
    }

    /// <summary>A wait for a sequence that ends once <paramref name="seconds"/> of this clock's time have passed.</summary>
    public CustomYieldInstruction Wait(double seconds)
    {
        var until = _clock.Now + seconds;
        return new WaitUntil(() => _clock.Now >= until);
    }
}
