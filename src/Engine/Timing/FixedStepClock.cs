namespace Engine;

/// <summary>A clock that advances by exactly one step per frame; the same run always sees the same times.</summary>
public sealed class FixedStepClock : IClock
{
    private long _frames = -1;

    public FixedStepClock(double step = 1.0 / 60.0)
    {
        if (step <= 0)
            throw new ArgumentOutOfRangeException(nameof(step), "The step must be positive.");
        Step = step;
    }

    public double Step { get; }

    /// <summary>Extra time added by <see cref="Advance"/>, e.g. a test skipping ahead.</summary>
    private double _offset;

    public double Now => Math.Max(0, _frames) * Step + _offset;

    public void BeginFrame() => _frames++;

    /// <summary>Moves time forward without a frame (used to simulate a long pause such as a minimised window).</summary>
    public void Advance(double seconds) => _offset += seconds;
}
