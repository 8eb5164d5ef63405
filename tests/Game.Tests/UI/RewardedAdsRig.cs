using Engine;
using Kestrel;

namespace Game.Tests.UI;

/// <summary>
/// The ads service as a rewarded button sees it: a service provider (without its start-up sequence) holding an ads
/// provider over the in-game ad network, with connectivity probes the test switches on and off.
/// </summary>
internal sealed class RewardedAdsRig
{
    private readonly UiTestWorld _world;
    private readonly ScriptedPinger _pinger = new();

    /// <param name="withRemoteConfig">Also give the provider a remote configuration whose values the test sets.</param>
    public RewardedAdsRig(UiTestWorld world, bool withRemoteConfig = false)
    {
        _world = world;
        var net = new GameObject("connectivity");
        var checker = net.AddComponent<InternetChecker>();
        checker.Pinger = _pinger;
        checker.CheckDelay = 0.05f;
        checker.MaxResponseTime = 0.1f;
        checker.Init();

        var go = new GameObject("services", active: false);
        var manager = go.AddComponent<MediationManager>();
        Manager = manager;
        manager.Simulation = new AdNetworkSimulationSettings { InitLatencySeconds = 0.1f, LoadLatencySeconds = 0.2f, GdprApplies = false };
        Ads = go.AddComponent<AdsProvider>();
        Ads._mediationManager = manager;
        Ads._settings = new AdsSettings { _interstitialAndroid = "inter-unit", _rVAndroid = "rv-unit", _bannerAndroid = "banner-unit", _bannerDisabled = true };
        var provider = go.AddComponent<QuietServiceProvider>();
        provider._ads = Ads;
        if (withRemoteConfig)
            provider._remoteConfig = Remote = go.AddComponent<Game.Tests.Flow.TestRemoteConfig>();
        go.SetActive(true);
    }

    public AdsProvider Ads { get; }

    public MediationManager Manager { get; }

    /// <summary>The remote configuration, when the rig was made with one.</summary>
    public Game.Tests.Flow.TestRemoteConfig? Remote { get; }

    /// <summary>The simulated ad network (its open ad can be closed by the test).</summary>
    public AdMediationSdk Sdk => Manager.Sdk;

    /// <summary>Starts the ad network and waits until a rewarded video is ready.</summary>
    public void MakeVideoReady()
    {
        _pinger.Answers = true;
        Ads.Init();
        _world.Loop.RunUntil(() => Ads.RVAvailable, 600);
        Assert.True(Ads.RVAvailable);
        _world.Loop.RunFrame(); // the provider reports the change in its next update
    }

    /// <summary>Goes offline and waits until the provider reports no video.</summary>
    public void LoseConnection()
    {
        _pinger.Answers = false;
        _world.Loop.RunUntil(() => !Ads.RVAvailable, 600);
        Assert.False(Ads.RVAvailable);
        _world.Loop.RunFrame();
    }

    /// <summary>The service hub without its start-up sequence: only the static access to the services.</summary>
    internal sealed class QuietServiceProvider : ServiceProvider
    {
        protected override void Init()
        {
        }
    }

    private sealed class ScriptedPinger : IPinger
    {
        public bool Answers { get; set; }

        public PingProbe Start(string address, TimeSpan timeout)
        {
            var probe = new PingProbe(address);
            if (Answers)
                probe.Answered(1);
            return probe;
        }
    }
}
