using System.Net.NetworkInformation;

namespace Engine;

/// <summary>The platform's view of network reachability (an interface that is up, not whether the internet answers).</summary>
public static class Network
{
    /// <summary>Replaces the platform query (tests, a simulated flight mode); null uses the platform.</summary>
    public static Func<NetworkReachability>? ReachabilityOverride { get; set; }

    public static NetworkReachability Reachability => ReachabilityOverride?.Invoke() ?? Detect();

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
}
