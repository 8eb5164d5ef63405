using System.Text.Json.Serialization;

namespace Kestrel;

/// <summary>Leaderboard options fixed per build.</summary>
public sealed class GameServicesSettings
{
    [JsonInclude, JsonPropertyName("authenticateOnStart")]
    public bool _authenticateOnStart;

    [JsonInclude, JsonPropertyName("leaderboardIDAndroid")]
    public string _leaderboardIDAndroid = string.Empty;

    [JsonInclude, JsonPropertyName("leaderboardIDIOS")]
    public string _leaderboardIDIOS = string.Empty;

    [JsonInclude, JsonPropertyName("showLeaderboardUI")]
    public bool _showLeaderboardUI;

    [JsonInclude, JsonPropertyName("enableCloudSave")]
    public bool _enableCloudSave;

    public bool AuthenticateOnStart => _authenticateOnStart;

    public bool ShowLeaderboardUI => _showLeaderboardUI;

    public bool CloudSaveEnabled => _enableCloudSave;

    /// <summary>The platform's default leaderboard; builds for other platforms use "Editor".</summary>
    public string DefaultLeaderboardsId =>
        OperatingSystem.IsAndroid() ? _leaderboardIDAndroid : OperatingSystem.IsIOS() ? _leaderboardIDIOS : "Editor";
}
