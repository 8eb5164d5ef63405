namespace Engine;

/// <summary>What kind of network the device is on, as far as the platform knows.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
