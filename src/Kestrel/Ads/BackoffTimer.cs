namespace Kestrel;

/// <summary>Delays for retrying a failed load: 0 first, then growing by a factor up to a ceiling.</summary>
internal sealed class BackoffTimer
{
    private readonly float _startingSeconds;
    private readonly float _factor;
    private readonly float _maxSeconds;
    private float _curentSeconds;

    public BackoffTimer(float startingSeconds, float factor, float maxSeconds)
    {
        _startingSeconds = startingSeconds;
        _factor = factor;
        _maxSeconds = maxSeconds;
    }

    /// <summary>Returns the delay to wait now and prepares the next, larger one.</summary>
    public float GetSecondsAndIncrease()
    {
        var seconds = _curentSeconds;
        _curentSeconds = Math.Clamp(_curentSeconds * _factor, _startingSeconds, _maxSeconds);
        return seconds;
    }

    /// <summary>After a success: the next failure waits the starting delay.</summary>
    public void Reset() => _curentSeconds = _startingSeconds;
}
