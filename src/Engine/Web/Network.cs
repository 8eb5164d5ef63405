using System.Net.NetworkInformation;

namespace Engine;

/// <summary>The platform's view of network reachability (an interface that is up, not whether the internet answers).</summary>
public static class Network
{
    private const int Unknown = -1;

    // Asking the platform reads and parses the interface tables (tens of kilobytes of garbage on Linux), so the answer
    // is kept and refreshed only when the platform reports a change.
    private static int _known = Unknown;
    private static int _changes;
    private static bool _watching;
    private static bool _watchTried;
    private static readonly object _watchLock = new();

    /// <summary>
    /// Replaces the platform query (tests, a simulated flight mode); null uses the platform. The replacement belongs
    /// to the engine world: a fresh world asks the platform again.
    /// </summary>
    public static Func<NetworkReachability>? ReachabilityOverride
    {
        get => Swap.Query;
        set => Swap.Query = value;
    }

    public static NetworkReachability Reachability => ReachabilityOverride?.Invoke() ?? Platform();

    private static Swapped Swap => EngineLoop.Current.GetOrCreate(static () => new Swapped());

    /// <summary>
    /// Counts the platform's reports of changed interfaces or addresses since the first reachability query; sockets
    /// connected before a change may be bound to an address that is gone.
    /// </summary>
    public static int Changes => Volatile.Read(ref _changes);

    private static NetworkReachability Platform()
    {
        var known = Volatile.Read(ref _known);
        if (known != Unknown)
            return (NetworkReachability)known;
        var detected = Detect();
        if (!Watch())
            return detected; // no change notifications here: ask every time
        Interlocked.CompareExchange(ref _known, (int)detected, Unknown);
        return detected;
    }

    private static bool Watch()
    {
        lock (_watchLock)
        {
            if (_watchTried)
                return _watching;
            _watchTried = true;
            try
            {
                NetworkChange.NetworkAvailabilityChanged += static (_, _) => Changed();
                NetworkChange.NetworkAddressChanged += static (_, _) => Changed();
                _watching = true;
            }
            catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
            {
                Log.Info($"Network: no change notifications on this platform ({e.Message}); reachability is asked each time.");
            }
            return _watching;
        }
    }

    private static void Changed()
    {
        Volatile.Write(ref _known, (int)Detect());
        Interlocked.Increment(ref _changes);
    }

    private static NetworkReachability Detect()
    {
        try
        {
            // Desktops have no carrier network: any working non-loopback interface counts as a local network.
            return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }

    private sealed class Swapped
    {
        public Func<NetworkReachability>? Query;
    }
}
