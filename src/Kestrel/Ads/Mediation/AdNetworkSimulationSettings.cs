using System.Text.Json.Serialization;

namespace Kestrel;

/// <summary>
/// How the in-game ad network behaves (the "ad_network" section of the settings file): how long loads take, how
/// often they fail, how long a full-screen ad stays, and whether data-protection consent applies.
/// </summary>
public sealed class AdNetworkSimulationSettings
{
    /// <summary>
    /// Real seconds from initialising to the initialised report. The preloader waits for that report, so the
    /// default is short: a few frames, still answered later than asked, without holding the start for nothing.
    /// </summary>
    [JsonPropertyName("initLatencySeconds")]
    public float InitLatencySeconds { get; set; } = 0.1f;

    /// <summary>Real seconds from a load request to its result.</summary>
    [JsonPropertyName("loadLatencySeconds")]
    public float LoadLatencySeconds { get; set; } = 1.0f;

    /// <summary>Share of loads (0..1) that fail with no fill.</summary>
    [JsonPropertyName("loadFailureRate")]
    public float LoadFailureRate { get; set; }

    /// <summary>Share of rewarded videos (0..1) that fail to play when shown.</summary>
    [JsonPropertyName("playFailureRate")]
    public float PlayFailureRate { get; set; }

    /// <summary>Real seconds before an interstitial offers its close button.</summary>
    [JsonPropertyName("interstitialCloseDelaySeconds")]
    public float InterstitialCloseDelaySeconds { get; set; } = 3f;

    /// <summary>Real seconds a rewarded video must be watched to earn its reward.</summary>
    [JsonPropertyName("rewardedDurationSeconds")]
    public float RewardedDurationSeconds { get; set; } = 10f;

    /// <summary>Real seconds a loaded ad stays valid before it expires.</summary>
    [JsonPropertyName("expirySeconds")]
    public float ExpirySeconds { get; set; } = 3600f;

    /// <summary>Average simulated revenue of one impression, in <see cref="Currency"/>.</summary>
    [JsonPropertyName("revenuePerImpression")]
    public double RevenuePerImpression { get; set; } = 0.002;

    [JsonPropertyName("currency")]
    public string Currency { get; set; } = "USD";

    /// <summary>Whether data-protection consent applies; null decides from the system's region.</summary>
    [JsonPropertyName("gdprApplies")]
    public bool? GdprApplies { get; set; }

    /// <summary>Seed of the network's random outcomes, so a run can be repeated.</summary>
    [JsonPropertyName("seed")]
    public int Seed { get; set; } = 1;
}
