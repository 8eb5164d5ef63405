using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Kestrel;

/// <summary>
/// The leaderboard service of this desktop build: signing in succeeds while the machine is online, and scores are
/// kept per leaderboard in "leaderboards.json" in the data folder. Results are delivered on the main thread in a
/// later frame, as from a hosted service.
/// </summary>
internal sealed class LocalLeaderboardService
{
    public const string FileName = "leaderboards.json";

    private static readonly JsonSerializerOptions _json = new() { WriteIndented = true };

    public bool IsAuthenticated { get; private set; }

    /// <summary>Sign-ins started (for diagnostics and tests).</summary>
    public int SignInRequests { get; private set; }

    /// <summary>The name the scores are kept under.</summary>
    public string PlayerName { get; set; } = Environment.UserName;

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    public void Authenticate(Action<bool>? onDone)
    {
        SignInRequests++;
        EngineLoop.Current.MainThread.Post(() =>
        {
            IsAuthenticated = InternetChecker.InternetAvailable;
            onDone?.Invoke(IsAuthenticated);
        });
    }

    /// <summary>Records a score; only a signed-in player's scores are kept.</summary>
    public void ReportScore(long score, string leaderboardId, Action<bool>? onDone = null)
    {
        if (!IsAuthenticated)
        {
            EngineLoop.Current.MainThread.Post(() => onDone?.Invoke(false));
            return;
        }
        var boards = Load();
        if (!boards.TryGetValue(leaderboardId, out var board))
        {
            board = new Board();
            boards[leaderboardId] = board;
        }
        board.Reports++;
        if (!board.Best.TryGetValue(PlayerName, out var best) || score > best)
            board.Best[PlayerName] = score;
        var saved = Save(boards);
        EngineLoop.Current.MainThread.Post(() => onDone?.Invoke(saved));
    }

    /// <summary>The best score of each player on a leaderboard.</summary>
    public IReadOnlyDictionary<string, long> Scores(string leaderboardId) =>
        Load().TryGetValue(leaderboardId, out var board) ? board.Best : new Dictionary<string, long>();

    private static Dictionary<string, Board> Load()
    {
        var path = FilePath;
        if (JsonText.TryReadFile<Dictionary<string, Board>>(path, _json, out var read, out var problem))
            return read;
        if (problem is not null)
            Log.Error($"LocalLeaderboardService: \"{path}\" cannot be read ({problem}); starting with empty leaderboards.");
        return new Dictionary<string, Board>();
    }

    private static bool Save(Dictionary<string, Board> boards)
    {
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(boards, _json));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"LocalLeaderboardService: writing \"{FilePath}\" failed: {e.Message}");
            return false;
        }
    }

    private sealed class Board
    {
        [JsonPropertyName("reports")]
        public int Reports { get; set; }

        [JsonPropertyName("best")]
        public Dictionary<string, long> Best { get; set; } = new();
    }
}
