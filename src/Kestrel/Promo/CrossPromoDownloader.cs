using System.Collections;
using Engine;

namespace Kestrel;

/// <summary>
/// Fetches the cross-promotion configuration (an optional pattern of game ids, "@", then {"Items":[...]}), keeps the
/// entries whose videos it scheduled in storage under "cross_promo_config", downloads the videos of the leading
/// promoted positions into the data folder and deletes the videos of games no longer promoted. Widgets
/// (<see cref="CrossPromo"/>) ask for their position and hear <see cref="VideoDownloaded"/> when its video is on
/// disk. Game ids become file names, so ids that are not plain names are refused and their entries skipped; so are
/// repeated ids and promoted ids the configuration does not describe, each with a warning, and the rest goes on.
/// </summary>
public sealed partial class CrossPromoDownloader : MonoSingleton<CrossPromoDownloader>
{
    public const string PatternSeparator = "@";
    public const string LocalConfigKey = "cross_promo_config";
    public const string DefaultPattern = "default";
    /// <summary>The pause after the first failed request; each further failure doubles it, up to <see cref="MaxRetryDelaySeconds"/>.</summary>
    public const float RetryDelaySeconds = 1f;

    public const float MaxRetryDelaySeconds = 300f;

    /// <summary>Editor-set: how many leading positions get their video before any widget asks.</summary>
    public int _preloadVideosNumber = 1;

    /// <summary>Editor-set: the size and time limits (the settings file's "cross_promo" section in the game).</summary>
    public CrossPromoSettings _settings = new();

    /// <summary>Editor-set: where the remote values come from; the service provider's when not set.</summary>
    public BaseRemoteConfigProvider? _remoteConfig;

    /// <summary>The real-time clock retries wait on (frames pass far faster than real time in a headless run).</summary>
    public IClock RetryClock { get; set; } = new RealClock();

    /// <summary>The draws of the retries' jitter; when not set, seeded from the engine clock as other draws are.</summary>
    public Random? RetryRandom { get; set; }

    private readonly Dictionary<string, WebAppAdInfo> _cloudConfig = new(StringComparer.Ordinal);
    private readonly List<string> _promotedGames = new();
    private readonly List<PromoVideo> _currentlyDownloadingVideos = new();
    private readonly HashSet<int> _refusedPositions = new();
    private readonly List<HttpRequest> _requests = new();
    private bool[]? _videosDownloaded;
    private int _maxRequiredVideos;
    private string _pattern = "";
    private string _download = "";
    private bool _started;
    private BaseRemoteConfigProvider? _subscribedRemote;

    /// <summary>The video of promoted-list position <c>videoIndex</c> is on disk.</summary>
    public event Action<int>? VideoDownloaded;

    /// <summary>The local configuration: every game whose video has been scheduled, by id; null until prepared.</summary>
    public Dictionary<string, WebAppAdInfo>? LocalConfig { get; private set; }

    /// <summary>Remote configuration switched the feature on ("PromoEnabled" = "1").</summary>
    public bool IsEnabled { get; private set; }

    /// <summary>The promoted game ids in promotion order, as prepared from the pattern.</summary>
    public IReadOnlyList<string> PromotedGames => _promotedGames;

    /// <summary>Places the downloader in the active scene with the settings file's limits and starts it.</summary>
    public static CrossPromoDownloader Create(CrossPromoSettings settings, BaseRemoteConfigProvider? remoteConfig = null)
    {
        var go = new GameObject(nameof(CrossPromoDownloader), active: false);
        var downloader = go.AddComponent(new CrossPromoDownloader
        {
            _settings = settings,
            _preloadVideosNumber = Math.Max(0, settings.PreloadVideosNumber),
            _remoteConfig = remoteConfig,
        });
        go.SetActive(true);
        return downloader;
    }

    public bool IsVideoDownloaded(int videoIndex) =>
        _videosDownloaded is { } downloaded && videoIndex >= 0 && videoIndex < downloaded.Length && downloaded[videoIndex];

    /// <summary>Makes sure the video of a position is fetched: positions past the required ones are added one at a time.</summary>
    public void RequestVideoDownloadByIndex(int videoIndex)
    {
        if (videoIndex < _maxRequiredVideos)
            return;
        _maxRequiredVideos++;
        if (LocalConfig is not null)
            LocalConfigCorrection();
    }

    /// <summary>Where the video of a game lives; null for an id that is not a plain name.</summary>
    public static string? VideoPathOf(string? id) =>
        PromoGameId.IsSafe(id, out _) ? PromoGameId.VideoPath(Application.PersistentDataPath, id!) : null;

    /// <summary>The remote configuration the feature follows: its own when one was given, else the service's.</summary>
    public BaseRemoteConfigProvider? RemoteConfig => _remoteConfig != null ? _remoteConfig : ServiceProvider.RemoteConfig;

    protected override void Start()
    {
        _maxRequiredVideos = Math.Max(_maxRequiredVideos, _preloadVideosNumber);
        var remote = RemoteConfig;
        if (remote is null)
        {
            Log.Warning("CrossPromoDownloader: there is no remote configuration; cross promotion stays idle.", this);
            return;
        }
        if (remote.FetchCompleted)
        {
            Initialize(remote);
            return;
        }
        _subscribedRemote = remote;
        remote.FetchComplete += OnFetchComplete;
    }

    protected override void OnDestroy()
    {
        if (_subscribedRemote != null)
            _subscribedRemote.FetchComplete -= OnFetchComplete;
        foreach (var request in _requests)
            request.Cancel();
        _requests.Clear();
        base.OnDestroy();
    }

    private void OnFetchComplete()
    {
        if (_subscribedRemote != null)
            _subscribedRemote.FetchComplete -= OnFetchComplete;
        var remote = _subscribedRemote;
        _subscribedRemote = null;
        if (remote != null)
            Initialize(remote);
    }

    private void Initialize(BaseRemoteConfigProvider remote)
    {
        if (_started)
            return;
        _started = true;
        IsEnabled = remote.GetParameter(GlobalConstants.RemoteConfigPromoEnabled) == "1";
        if (!IsEnabled)
        {
            Log.Info("CrossPromoDownloader: cross promotion is switched off by remote configuration.", this);
            return;
        }
        _pattern = remote.GetParameter(GlobalConstants.RemoteConfigPromoPattern) ?? "";
        var url = remote.GetParameter(GlobalConstants.RemoteConfigPromoURL) ?? "";
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Info("CrossPromoDownloader: no configuration address is set (\"ConfigPromoURL\" is empty); cross promotion stays idle.", this);
            return;
        }
        if (!PromoAddress.IsFetchable(url, out var reason))
        {
            Log.Error($"CrossPromoDownloader: the configuration address is refused: {reason}; cross promotion stays idle.", this);
            return;
        }
        StartCoroutine(DownloadConfig(url));
    }

    private IEnumerator DownloadConfig(string url)
    {
        var timeout = TimeSpan.FromSeconds(_settings.ConfigTimeoutSeconds);
        var backoff = NewBackoff();
        HttpResult result;
        for (var attempt = 1; ; attempt++)
        {
            var request = Track(Http.Get(url, timeout: timeout, rule: PromoAddress.Rule));
            yield return request;
            _requests.Remove(request);
            result = request.Result!;
            if (result.Success)
                break;
            if (result.ErrorKind is HttpErrorKind.InvalidAddress or HttpErrorKind.RedirectRefused or HttpErrorKind.Cancelled)
            {
                Log.Error($"CrossPromoDownloader->DownloadConfig: {result.Error}; not retried.", this);
                yield break;
            }
            var delay = backoff.NextDelaySeconds();
            LogRetry("DownloadConfig", url, result, attempt, delay);
            yield return backoff.Wait(delay);
        }
        if (string.IsNullOrEmpty(result.Text))
        {
            Log.Error("CrossPromoDownloader->DownloadConfig: www is null or empty", this);
            yield break;
        }
        _download = result.Text;
        PrepareFiles();
    }

    private IEnumerator DownloadVideo(PromoVideo video)
    {
        var path = PromoGameId.VideoPath(Application.PersistentDataPath, video.Id);
        if (!PromoAddress.IsFetchable(video.VideoURL, out var reason))
        {
            Refuse(video, $"the video address is refused: {reason}");
            yield break;
        }
        var timeout = TimeSpan.FromSeconds(_settings.VideoDownloadTimeoutSeconds);
        var backoff = NewBackoff();
        for (var attempt = 1; ; attempt++)
        {
            var request = Track(Http.Download(video.VideoURL, path, _settings.MaxVideoBytes, timeout: timeout, rule: PromoAddress.Rule));
            yield return request;
            _requests.Remove(request);
            var result = request.Result!;
            if (result.Success)
                break;
            // A body too large or an address that cannot be sent stays so; retrying would only repeat the waste.
            if (result.ErrorKind is HttpErrorKind.TooLarge or HttpErrorKind.InvalidAddress or HttpErrorKind.RedirectRefused or HttpErrorKind.Cancelled)
            {
                Refuse(video, result.Error ?? result.ErrorKind.ToString());
                yield break;
            }
            var delay = backoff.NextDelaySeconds();
            LogRetry("DownloadVideo", video.VideoURL, result, attempt, delay);
            yield return backoff.Wait(delay);
        }
        Log.Info($"CrossPromoDownloader: the video of \"{video.Id}\" (position {video.DownloadOrder}) is downloaded.", this);
        if (_videosDownloaded is { } downloaded && video.DownloadOrder < downloaded.Length)
            downloaded[video.DownloadOrder] = true;
        _currentlyDownloadingVideos.Remove(video);
        VideoDownloaded?.Invoke(video.DownloadOrder);
    }

    private HttpRequest Track(HttpRequest request)
    {
        _requests.Add(request);
        return request;
    }

    private void Refuse(PromoVideo video, string reason)
    {
        Log.Error($"CrossPromoDownloader->DownloadVideo: the video of \"{video.Id}\" is not downloaded: {reason}.", this);
        _refusedPositions.Add(video.DownloadOrder);
        _currentlyDownloadingVideos.Remove(video);
    }

    private RetryBackoff NewBackoff()
    {
        RetryRandom ??= new Random(EngineLoop.Current.Clock.SeedTicks);
        return new RetryBackoff(RetryClock, RetryRandom, RetryDelaySeconds, MaxRetryDelaySeconds);
    }

    private void LogRetry(string step, string url, HttpResult result, int attempt, double delay)
    {
        // The first failure is worth a warning; the retries after it only at debug level.
        var message = $"CrossPromoDownloader->{step}: {url} failed ({result.Error}); retrying in {delay:0.#} s (attempt {attempt}).";
        if (attempt == 1)
            Log.Warning(message, this);
        else
            Log.Debug(message, this);
    }
}
