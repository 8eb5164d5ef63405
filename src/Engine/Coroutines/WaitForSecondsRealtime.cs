namespace Engine;

/// <summary>Waits the given real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private static readonly Dictionary<float, WaitForSecondsRealtime> _shared = new();

    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    /// <summary>
    /// One shared wait per length: a wait only says how long, so sequences that wait the same time again and again
    /// reuse it instead of making a new one each time. Past a few hundred lengths (computed
    /// ones) new waits are made as before, so the table cannot grow without end.
    /// </summary>
    public static WaitForSecondsRealtime Of(float seconds)
    {
        lock (_shared)
        {
            if (_shared.TryGetValue(seconds, out var wait))
                return wait;
            wait = new WaitForSecondsRealtime(seconds);
            if (_shared.Count < MaxShared)
                _shared[seconds] = wait;
            return wait;
        }
    }

    private const int MaxShared = 256;

    public float Seconds { get; }
}
