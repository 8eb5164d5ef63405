/*
 * Holds build-time analytics options in fields that JSON reads and writes, while other code reads
 * them through get-only properties.
 */
using System.Text.Json.Serialization;

namespace Kestrel;

/// <summary>Analytics options fixed per build: the attribution key and the consent flow switches.</summary>
public sealed class AnalyticsSettings
{
    [JsonInclude, JsonPropertyName("attributionApiKey")]
    public string _attributionApiKey = string.Empty;

    [JsonInclude, JsonPropertyName("gdprConsentEnabled")]
    public bool _gdprConsentEnabled;

    [JsonInclude, JsonPropertyName("forceShowGdprWindow")]
    public bool _forceShowGdprWindow;

    /// <summary>
    /// Ignored so that serializing does not write the same value a second time under the property's
    /// own name.
    /// </summary>
    [JsonIgnore]
    public string AttributionApiKey => _attributionApiKey;

    [JsonIgnore]
    public bool GdprConsentEnabled => _gdprConsentEnabled;

    [JsonIgnore]
    public bool ForceShowGdprWindow => _forceShowGdprWindow;
}
