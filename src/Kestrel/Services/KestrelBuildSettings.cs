using System.Text.Json.Serialization;

namespace Kestrel;

/// <summary>Options read when a build is made; nothing reads them while the game runs.</summary>
internal sealed class KestrelBuildSettings
{
    /// <summary>Stamp the application version into the build automatically.</summary>
    [JsonPropertyName("autoSetAppVersion")]
    public bool AutoSetAppVersion { get; set; }
}
