using Engine;
using Kestrel.Tests.Services;

namespace Kestrel.Tests.Ads;

/// <summary>Remote values fixed by the test; keys it does not hold fall back to the defaults.</summary>
internal sealed class FixedRemoteConfig : BaseRemoteConfigProvider
{
    public Dictionary<string, string> Values { get; } = new();

    public override string? GetParameter(string key) => Values.TryGetValue(key, out var v) ? v : base.GetParameter(key);
}

/// <summary>An ads provider over the in-game ad network with fast loads, ready analytics and fixed remote values.</summary>
internal sealed class AdsTestRig
{
    public AdsTestRig(StartUpTestWorld world, string? pattern = "0;2", string? minDelay = "30", Action<AdNetworkSimulationSettings>? network = null)
    {
        World = world;
        Analytics = world.ReadyAnalytics();
        var go = new GameObject("Ads", active: false);
        Manager = go.AddComponent<MediationManager>();
        Manager.Simulation = new AdNetworkSimulationSettings { InitLatencySeconds = 0.1f, LoadLatencySeconds = 0.5f, GdprApplies = false };
        network?.Invoke(Manager.Simulation);
        Remote = go.AddComponent<FixedRemoteConfig>();
        if (pattern is not null)
            Remote.Values[AdsProvider.InterstitialPatternKey] = pattern;
        if (minDelay is not null)
            Remote.Values[AdsProvider.MinInterDelayKey] = minDelay;
        Ads = go.AddComponent<AdsProvider>();
        Ads._mediationManager = Manager;
        Ads._settings = new AdsSettings { _interstitialAndroid = "inter-unit", _rVAndroid = "rv-unit", _bannerAndroid = "banner-unit" };
        Ads.RemoteConfigSource = Remote;
        Ads.AnalyticsSink = Analytics;
        go.SetActive(true);
        Remote.Init();
    }

    public StartUpTestWorld World { get; }

    public AnalyticsProvider Analytics { get; }

    public MediationManager Manager { get; }

    public FixedRemoteConfig Remote { get; }

    public AdsProvider Ads { get; }

    public AdMediationSdk Sdk => Manager.Sdk;

    /// <summary>Initialises the provider and waits until both full-screen formats are loaded.</summary>
    public AdsTestRig Ready()
    {
        Ads.Init();
        World.Loop.RunUntil(() => Ads.IsInitialized && Sdk.IsInterstitialReady("inter-unit") && Ads.RVAvailable, 600);
        Assert.True(Ads.IsInitialized);
        Assert.True(Ads.RVAvailable);
        return this;
    }

    /// <summary>Runs frames until an ad is on screen (its shown report has been delivered).</summary>
    public FullScreenAd WaitForOpenAd()
    {
        World.Loop.RunUntil(() => Sdk.CurrentAd is not null && Time.TimeScale == 0f, 30);
        Assert.NotNull(Sdk.CurrentAd);
        return Sdk.CurrentAd!;
    }

    /// <summary>Lets the reports of a closed ad arrive.</summary>
    public void Settle() => World.Loop.RunFrames(3);
}
