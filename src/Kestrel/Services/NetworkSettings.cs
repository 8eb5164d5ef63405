namespace Kestrel;

/// <summary>
/// Every network address the framework talks to, plus the timings around them. Shipped values point at this
/// machine (127.0.0.1) or are empty, which switches the feature off; a settings file in the data folder
/// (section "network" of <see cref="KestrelSettings.FileName"/>) supplies the real ones.
/// </summary>
public sealed class NetworkSettings
{
    /// <summary>Where remote configuration is fetched from (a JSON object of string values); empty = no fetch.</summary>
    public string RemoteConfigUrl { get; set; } = "";

    /// <summary>Overall limit of the remote-configuration fetch; far below the preloader's 5 s.</summary>
    public double RemoteConfigTimeoutSeconds { get; set; } = 3;

    /// <summary>Where analytics events are uploaded; empty = events are kept locally only.</summary>
    public string AnalyticsUploadUrl { get; set; } = "";

    /// <summary>
    /// Default of the remote key "ConfigPromoURL": the cross-promotion configuration file (https, or http on
    /// loopback); empty = no cross promotion unless remote configuration names one.
    /// </summary>
    public string CrossPromoConfigUrl { get; set; } = "";

    /// <summary>The connectivity checker's three probe addresses (IP literals, optionally "ip:port").</summary>
    public string ConnectivityProbe1 { get; set; } = "127.0.0.1";

    public string ConnectivityProbe2 { get; set; } = "127.0.0.1";

    public string ConnectivityProbe3 { get; set; } = "127.0.0.1";

    /// <summary>Seconds between two connectivity checks.</summary>
    public float ConnectivityCheckDelay { get; set; } = 2f;

    /// <summary>Seconds a connectivity check waits for any probe to answer.</summary>
    public float ConnectivityMaxResponseTime { get; set; } = 3f;

    /// <summary>Seconds to wait for a TCP connection to any web address.</summary>
    public double HttpConnectTimeoutSeconds { get; set; } = 1;
}
