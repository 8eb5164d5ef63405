namespace Engine;

/// <summary>Sends reachability probes. Implementations must not block the calling thread.</summary>
public interface IPinger
{
    /// <summary>Starts probing <paramref name="address"/> (an IP literal, optionally with ":port") for up to <paramref name="timeout"/>.</summary>
    PingProbe Start(string address, TimeSpan timeout);
}
