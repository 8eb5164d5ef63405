namespace Kestrel;

/// <summary>
/// The allowed range of every number in the settings file, by section and member name. A value outside its range
/// is clamped to it with one warning; a number the table does not know is refused, so a new numeric setting has to
/// come with its range.
/// </summary>
internal static class SettingRanges
{
    public readonly record struct Range(double Min, double Max);

    public static readonly IReadOnlyDictionary<string, Range> Table = new Dictionary<string, Range>(StringComparer.OrdinalIgnoreCase)
    {
        // Remote configuration must answer well before the preloader's 5 s bound.
        [Key(KestrelSettings.NetworkSection, nameof(NetworkSettings.RemoteConfigTimeoutSeconds))] = new(0.1, 30),
        // Below half a second the probes would flood the network; above an hour the game never sees a change.
        [Key(KestrelSettings.NetworkSection, nameof(NetworkSettings.ConnectivityCheckDelay))] = new(0.5, 3600),
        [Key(KestrelSettings.NetworkSection, nameof(NetworkSettings.ConnectivityMaxResponseTime))] = new(0.1, 60),
        [Key(KestrelSettings.NetworkSection, nameof(NetworkSettings.HttpConnectTimeoutSeconds))] = new(0.1, 60),

        [Key(ServiceObjectBuilder.AdNetworkSection, nameof(AdNetworkSimulationSettings.InitLatencySeconds))] = new(0, 60),
        [Key(ServiceObjectBuilder.AdNetworkSection, nameof(AdNetworkSimulationSettings.LoadLatencySeconds))] = new(0, 300),
        [Key(ServiceObjectBuilder.AdNetworkSection, nameof(AdNetworkSimulationSettings.LoadFailureRate))] = new(0, 1),
        [Key(ServiceObjectBuilder.AdNetworkSection, nameof(AdNetworkSimulationSettings.PlayFailureRate))] = new(0, 1),
        [Key(ServiceObjectBuilder.AdNetworkSection, nameof(AdNetworkSimulationSettings.InterstitialCloseDelaySeconds))] = new(0, 60),
        [Key(ServiceObjectBuilder.AdNetworkSection, nameof(AdNetworkSimulationSettings.RewardedDurationSeconds))] = new(0, 600),
        // An ad that expires at once would be requested again every frame.
        [Key(ServiceObjectBuilder.AdNetworkSection, nameof(AdNetworkSimulationSettings.ExpirySeconds))] = new(10, 7 * 24 * 3600),
        [Key(ServiceObjectBuilder.AdNetworkSection, nameof(AdNetworkSimulationSettings.RevenuePerImpression))] = new(0, 100),
        [Key(ServiceObjectBuilder.AdNetworkSection, nameof(AdNetworkSimulationSettings.Seed))] = new(int.MinValue, int.MaxValue),

        // A video of 1 MiB is a few seconds; one above 1 GiB would fill the data folder for an advert.
        [Key(CrossPromoSettings.SectionName, nameof(CrossPromoSettings.MaxVideoBytes))] = new(1024 * 1024, 1024 * 1024 * 1024),
        [Key(CrossPromoSettings.SectionName, nameof(CrossPromoSettings.VideoDownloadTimeoutSeconds))] = new(1, 3600),
        [Key(CrossPromoSettings.SectionName, nameof(CrossPromoSettings.ConfigTimeoutSeconds))] = new(0.1, 60),
        // 0 fetches videos only when a widget asks for one.
        [Key(CrossPromoSettings.SectionName, nameof(CrossPromoSettings.PreloadVideosNumber))] = new(0, 10),
    };

    /// <summary>The table key of one member: "section.Member".</summary>
    public static string Key(string section, string member) => section + "." + member;
}
