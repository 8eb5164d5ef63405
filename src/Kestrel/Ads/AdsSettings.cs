/*
 * Carries advertising configuration from JSON to its readers. The serializer fills the public
 * fields under the names in their attributes, and the properties further down hand the same values
 * out read-only. The two halves share no logic: a property reads its field on each call, so it
 * reflects whatever the field holds at that moment. No value is validated here, so an identifier
 * left out of the JSON reaches the reader as an empty string.
 */
using System.Text.Json.Serialization;

namespace Kestrel;

/// <summary>
/// Ad unit ids and mediated-network ids fixed per build (read from the "ads" section of the settings file).
/// Nothing here has a built-in value.
/// </summary>
public sealed class AdsSettings
{
    /// <summary>
    /// JsonInclude is needed because System.Text.Json skips fields by default; without it the key
    /// would be ignored and the initializer would remain.
    /// </summary>
    [JsonInclude, JsonPropertyName("interstitialAndroid")]
    public string _interstitialAndroid = string.Empty;

    [JsonInclude, JsonPropertyName("rewardedAndroid")]
    public string _rVAndroid = string.Empty;

    [JsonInclude, JsonPropertyName("bannerAndroid")]
    public string _bannerAndroid = string.Empty;

    [JsonInclude, JsonPropertyName("interstitialIOS")]
    public string _interstitialIOS = string.Empty;

    [JsonInclude, JsonPropertyName("rewardedIOS")]
    public string _rVIOS = string.Empty;

    [JsonInclude, JsonPropertyName("bannerIOS")]
    public string _bannerIOS = string.Empty;

    [JsonInclude, JsonPropertyName("mediationLogLevel")]
    public MediationLogLevel mediationLogLevel = MediationLogLevel.Info;

    /// <summary>
    /// A missing key leaves this false, so banners count as enabled unless the JSON says otherwise.
    /// </summary>
    [JsonInclude, JsonPropertyName("bannerDisabled")]
    public bool _bannerDisabled;

    [JsonInclude, JsonPropertyName("networkOneAppIdAndroid")]
    public string _networkOneAppIdAndroid = string.Empty;

    [JsonInclude, JsonPropertyName("networkOneAppIdIOS")]
    public string _networkOneAppIdIOS = string.Empty;

    [JsonInclude, JsonPropertyName("networkTwoSdkKey")]
    public string _networkTwoSdkKey = string.Empty;

    [JsonInclude, JsonPropertyName("networkThreeAppId")]
    public string _networkThreeAppId = string.Empty;

    /// <summary>
    /// Starts as an empty array rather than null, so a reader can loop over the zones when the key
    /// is absent.
    /// </summary>
    [JsonInclude, JsonPropertyName("networkThreeZoneIds")]
    public string[] _networkThreeZoneIds = Array.Empty<string>();

    [JsonInclude, JsonPropertyName("networkFourSdkKey")]
    public string _networkFourSdkKey = string.Empty;

    [JsonInclude, JsonPropertyName("networkFiveAppId")]
    public string _networkFiveAppId = string.Empty;

    [JsonInclude, JsonPropertyName("networkFiveUnitId")]
    public string _networkFiveUnitId = string.Empty;

    [JsonInclude, JsonPropertyName("networkFiveAppKey")]
    public string _networkFiveAppKey = string.Empty;

    [JsonInclude, JsonPropertyName("networkSixAppId")]
    public string _networkSixAppId = string.Empty;

    [JsonIgnore]
    public string InterAdUnitID => _interstitialAndroid;

    [JsonIgnore]
    public string RVAdUnitID => _rVAndroid;

    [JsonIgnore]
    public string BannerAdUnitID => _bannerAndroid;

    [JsonIgnore]
    public bool BannerDisabled => _bannerDisabled;

    /// <summary>
    /// Differs from its field only in the case of the first letter; without JsonIgnore a camel-case
    /// naming policy would give both the same JSON name and the serializer would reject the type.
    /// </summary>
    [JsonIgnore]
    public MediationLogLevel MediationLogLevel => mediationLogLevel;

    [JsonIgnore]
    public string NetworkOneAppIdAndroid => _networkOneAppIdAndroid;

    [JsonIgnore]
    public string NetworkOneAppIdIOS => _networkOneAppIdIOS;

    [JsonIgnore]
    public string NetworkTwoSdkKey => _networkTwoSdkKey;

    [JsonIgnore]
    public string NetworkThreeAppId => _networkThreeAppId;

    /// <summary>
    /// Returns the field's own array behind a read-only interface, not a copy, so a change to the
    /// array shows here.
    /// </summary>
    [JsonIgnore]
    public IReadOnlyList<string> NetworkThreeZoneIds => _networkThreeZoneIds;

    [JsonIgnore]
    public string NetworkFourSdkKey => _networkFourSdkKey;

    [JsonIgnore]
    public string NetworkFiveAppId => _networkFiveAppId;

    [JsonIgnore]
    public string NetworkFiveUnitId => _networkFiveUnitId;

    [JsonIgnore]
    public string NetworkFiveAppKey => _networkFiveAppKey;

    [JsonIgnore]
    public string NetworkSixAppId => _networkSixAppId;
}
