namespace Engine;

/// <summary>The pinger the game uses; tests replace it with a scripted one.</summary>
public static class Pinger
{
    private static IPinger _current = new DnsPinger();

    /// <summary>The active pinger; setting null restores the DNS pinger.</summary>
    public static IPinger Current
    {
        get => _current;
        set => _current = value ?? new DnsPinger();
    }

    public static PingProbe Start(string address, TimeSpan timeout) => _current.Start(address, timeout);
}
