namespace Kestrel;

/// <summary>Retry delays that double after every failure up to a ceiling, and start over after a success.</summary>
internal sealed class ExponentialBackoff
{
    private readonly float _initial;
    private readonly float _max;
    private readonly float _factor;
    private int _failures;

    public ExponentialBackoff(float initialSeconds, float maxSeconds, float factor = 2f)
    {
        _initial = Math.Max(0f, initialSeconds);
        _max = Math.Max(_initial, maxSeconds);
        _factor = Math.Max(1f, factor);
    }

    public int Failures => _failures;

    /// <summary>The delay before the next attempt after one more failure.</summary>
    public float NextDelay()
    {
        var delay = _initial * MathF.Pow(_factor, _failures);
        if (_failures < 64)
            _failures++;
        return float.IsFinite(delay) ? Math.Min(delay, _max) : _max;
    }

    public void Reset() => _failures = 0;
}
