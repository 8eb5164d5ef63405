/*
 * Checks how the simulated ad network hands its events to listeners. Network builds an SDK whose
 * handlers write each event to a list as text, so one comparison covers both content and order.
 * The tests drive two things separately: Tick moves the network on, while RunFrame on the engine
 * loop delivers what it has reported. The loop must be reset before the network is used, since
 * reports belong to the loop current when they are made.
 */
using Engine;

namespace Kestrel.Tests.Ads;

/// <summary>The in-game ad network's reports reach the main thread in the order they happened, and only in the loop that made them.</summary>
public class AdNetworkReportsTests
{
    private static (AdMediationSdk Sdk, List<string> Heard) Network()
    {
        // With zero latencies a single Tick after a request is enough for its result to be
        // reported.
        var sdk = new AdMediationSdk(new AdNetworkSimulationSettings { InitLatencySeconds = 0f, LoadLatencySeconds = 0f, GdprApplies = false });
        var heard = new List<string>();
        sdk.Initialized += () => heard.Add("initialized");
        sdk.InterstitialLoaded += id => heard.Add("inter loaded " + id);
        sdk.InterstitialFailed += (id, error) => heard.Add($"inter failed {id} {error}");
        sdk.InterstitialShown += id => heard.Add("inter shown " + id);
        sdk.InterstitialDismissed += id => heard.Add("inter dismissed " + id);
        sdk.RewardedLoaded += id => heard.Add("rv loaded " + id);
        sdk.ImpressionTracked += (id, data) => heard.Add($"impression {id} {data.AdUnitFormat}");
        return (sdk, heard);
    }

    [Fact]
    public void ReportsArriveInOrderOnALaterFrame()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(0.1));
        var (sdk, heard) = Network();
        sdk.LoadPlugins("inter", "rv");
        sdk.Initialize(new MediationConfiguration { AdUnitId = "inter" });
        sdk.Tick(1.0);
        sdk.RequestInterstitial("inter");
        sdk.RequestRewardedVideo("rv");
        sdk.RequestInterstitial("unknown");
        sdk.Tick(2.0);
        // Four reports are already waiting here, yet nothing is heard until the loop runs a frame.
        Assert.Empty(heard);
        loop.RunFrame();
        Assert.Equal(new[] { "initialized", "inter loaded inter", "rv loaded rv", "inter failed unknown INVALID_AD_UNIT" }, heard);

        heard.Clear();
        sdk.ShowInterstitial("inter");
        // The tick while the ad is open comes before Close, and the impression is heard between
        // shown and dismissed.
        sdk.Tick(10.0);
        sdk.CurrentAd!.Close();
        loop.RunFrame();
        Assert.Equal(new[] { "inter shown inter", "impression inter INTER", "inter dismissed inter" }, heard);
    }

    [Fact]
    public void ANewLoopHearsNothingTheOldOneLeftUndelivered()
    {
        EngineLoop.Reset(new FixedStepClock(0.1));
        var (sdk, heard) = Network();
        sdk.LoadPlugins("inter");
        sdk.Initialize(new MediationConfiguration { AdUnitId = "inter" });
        sdk.Tick(1.0);

        // The first loop never ran a frame, so its "initialized" report is dropped with it. The
        // network itself stays initialised, which is why the request made after the reset still
        // loads.
        var loop = EngineLoop.Reset(new FixedStepClock(0.1));
        sdk.RequestInterstitial("inter");
        sdk.Tick(2.0);
        loop.RunFrame();
        Assert.Equal(new[] { "inter loaded inter" }, heard);
    }
}
