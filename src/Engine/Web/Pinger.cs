namespace Engine;

/// <summary>The pinger the game uses; tests replace it with a scripted one.</summary>
public static class Pinger
{
    // One DNS pinger for the process: it holds its sockets for as long as the process runs.
    private static readonly IPinger _dns = new DnsPinger();

    /// <summary>
    /// The active pinger; setting null restores the DNS pinger. A replacement belongs to the engine world: a fresh
    /// world pings through DNS again.
    /// </summary>
    public static IPinger Current
    {
        get => Swap.Pinger ?? _dns;
        set => Swap.Pinger = value;
    }

    public static PingProbe Start(string address, TimeSpan timeout) => Current.Start(address, timeout);

    private static Swapped Swap => EngineLoop.Current.GetOrCreate(static () => new Swapped());

    private sealed class Swapped
    {
        public IPinger? Pinger;
    }
}
