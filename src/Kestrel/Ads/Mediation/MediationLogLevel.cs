using System.Text.Json.Serialization;

namespace Kestrel;

/// <summary>How much the ad network writes to the debug log.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<MediationLogLevel>))]
public enum MediationLogLevel
{
    None = 0,
    Error = 1,
    Info = 2,
    Debug = 3,
}
