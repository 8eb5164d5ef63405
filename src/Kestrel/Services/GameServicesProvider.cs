using Engine;

namespace Kestrel;

/// <summary>
/// Signs the player in to the leaderboard service (at start when configured, or politely once per run when a
/// score is reported) and reports scores. Cloud-save hooks stay empty in this game.
/// </summary>
internal class GameServicesProvider : BaseGameServicesProvider
{
    /// <summary>Editor-set.</summary>
    public GameServicesSettings _settings = new();

    private int _authenticateAttempts;
    private bool _subscribed;
    private LocalLeaderboardService? _leaderboards;

    /// <summary>The platform's leaderboard service (local to this machine).</summary>
    public LocalLeaderboardService Leaderboards
    {
        get => _leaderboards ??= new LocalLeaderboardService();
        internal set => _leaderboards = value;
    }

    public override bool CloudSaveEnabled => _settings.CloudSaveEnabled;

    /// <summary>Polite sign-in attempts made in this run.</summary>
    public int AuthenticateAttempts => _authenticateAttempts;

    public override void Init()
    {
        if (!_subscribed)
        {
            InternetChecker.InternetAvailabilityChanged += OnInternetAvailabilityChanged;
            // Clearing the storage's cloud flag asks for a push of the save.
            StorageModule.SyncToCloudRequested += SyncToCloud;
            _subscribed = true;
        }
        if (_settings.AuthenticateOnStart)
        {
            Authenticate(success =>
            {
                if (success)
                    SyncToCloud(false);
                else
                    Log.Error("Authentication fail", this);
            });
        }
    }

    /// <summary>Signs the local player in when online; offline nothing happens and the callback is not called.</summary>
    public void Authenticate(Action<bool>? OnAuth)
    {
        if (InternetChecker.InternetAvailable)
            Leaderboards.Authenticate(OnAuth);
    }

    /// <summary>Signs in only when online and no polite attempt was made in this run.</summary>
    public void PoliteAuthenticate(Action<bool>? OnAuth)
    {
        if (!InternetChecker.InternetAvailable || _authenticateAttempts > 0)
            return;
        _authenticateAttempts++;
        Authenticate(OnAuth);
    }

    public override void ReportScore(long score, string? leaderboardID)
    {
        if (!InternetChecker.InternetAvailable)
            return;
        if (Leaderboards.IsAuthenticated)
        {
            Leaderboards.ReportScore(score, leaderboardID ?? _settings.DefaultLeaderboardsId);
            return;
        }
        PoliteAuthenticate(success =>
        {
            if (success)
                ReportScore(score, leaderboardID);
        });
    }

    private void OnInternetAvailabilityChanged(bool available)
    {
        if (available)
            SyncToCloud(false);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
            SyncToCloud(false);
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            InternetChecker.InternetAvailabilityChanged -= OnInternetAvailabilityChanged;
            StorageModule.SyncToCloudRequested -= SyncToCloud;
        }
        _subscribed = false;
    }
}
