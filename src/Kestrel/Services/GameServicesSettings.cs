using System.Text.Json.Serialization;

namespace Kestrel;

/// <summary>Leaderboard options fixed per build.</summary>
internal sealed class GameServicesSettings
{
    /// <summary>
    /// Stays false when the JSON omits it, and GameServicesProvider.Init then makes no sign-in
    /// attempt.
    /// </summary>
    [JsonInclude, JsonPropertyName("authenticateOnStart")]
    public bool _authenticateOnStart;

    /// <summary>
    /// On Android, GameServicesProvider.ReportScore falls back to this when its leaderboard id is
    /// null, not when it is empty.
    /// </summary>
    [JsonInclude, JsonPropertyName("leaderboardIDAndroid")]
    public string _leaderboardIDAndroid = string.Empty;

    [JsonInclude, JsonPropertyName("leaderboardIDIOS")]
    public string _leaderboardIDIOS = string.Empty;

    [JsonInclude, JsonPropertyName("showLeaderboardUI")]
    public bool _showLeaderboardUI;

    [JsonInclude, JsonPropertyName("enableCloudSave")]
    public bool _enableCloudSave;

    [JsonIgnore]
    public bool AuthenticateOnStart => _authenticateOnStart;

    [JsonIgnore]
    public bool ShowLeaderboardUI => _showLeaderboardUI;

    /// <summary>
    /// Read through GameServicesProvider.CloudSaveEnabled, which overrides the base provider's
    /// constant false.
    /// </summary>
    [JsonIgnore]
    public bool CloudSaveEnabled => _enableCloudSave;

    /// <summary>The platform's default leaderboard; builds for other platforms use "Editor".</summary>
    [JsonIgnore]
    public string DefaultLeaderboardsId =>
        OperatingSystem.IsAndroid() ? _leaderboardIDAndroid : OperatingSystem.IsIOS() ? _leaderboardIDIOS : "Editor";
}
