namespace Kestrel;

/// <summary>What the mediation manager hands the ad network when it initialises.</summary>
public sealed class MediationConfiguration
{
    /// <summary>The ad unit the network is initialised with (the interstitial unit).</summary>
    public string AdUnitId { get; set; } = string.Empty;

    public MediationLogLevel LogLevel { get; set; } = MediationLogLevel.Info;

    /// <summary>Store id reported with the application-open event.</summary>
    public string StoreAppId { get; set; } = string.Empty;

    public bool LocationEnabled { get; set; }
}
