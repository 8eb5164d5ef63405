using System.Collections;
using Engine;

namespace Kestrel;

/// <summary>
/// The cross-promotion widget: takes a position of the promoted list (the next free one unless set), waits until
/// that game's video is on disk, then plays it with the game's name. A tap sends "Cross_Promotion_tap", pings the
/// game's attribution link and opens its store page. Hidden (its canvas off) until there is something to play.
/// Build the standard look with <see cref="Create"/>; the settings window calls <see cref="Show"/> and
/// <see cref="Hide"/> as it opens and closes.
/// </summary>
public sealed partial class CrossPromo : Behaviour, IPointerClickHandler
{
    public const string TapEvent = "Cross_Promotion_tap";
    public const string TapGameNameParameter = "Game_name";

    /// <summary>Editor-set: the image that shows the video frames.</summary>
    public RawImage? _rawImage;

    /// <summary>Editor-set: plays the promoted video.</summary>
    public VideoPlayer? _videoPlayer;

    /// <summary>Editor-set: the promoted game's name.</summary>
    public Text? _gameName;

    /// <summary>Editor-set: switched on and off to show and hide the widget.</summary>
    public Canvas? _canvas;

    /// <summary>Editor-set: the position in the promoted list; -1 takes the next free one.</summary>
    public int _videoIndex = -1;

    private Dictionary<string, WebAppAdInfo>? _allPromoApps;
    private WebAppAdInfo? _promotedApp;
    private const int MinPromoChangeSeconds = 1;
    private const int MaxPromoChangeSeconds = 86_400;

    private int _promoChangeTimer = 30;
    private long _currentTime;
    private long _previousTime;
    private Image? _crossPromoImage;
    private CrossPromoDownloader? _listeningTo;
    private bool _askedDownloader;
    private Coroutine? _playback;

    static CrossPromo() => SingletonRegistry.Add(static () => Positions.Next = 0);

    // Widgets take positions in creation order within a run: a fresh engine world starts at the first again.
    private static PositionCounter Positions => EngineLoop.Current.GetOrCreate(static () => new PositionCounter());

    /// <summary>The game being shown, or null.</summary>
    public WebAppAdInfo? PromotedApp => _promotedApp;

    /// <summary>The canvas is on: the widget is visible (and playing, or about to).</summary>
    public bool IsShown => _canvas != null && _canvas.Enabled;

    public int VideoIndex => _videoIndex;

    public void Show()
    {
        TakePosition();
        var downloader = Downloader;
        if (downloader is null)
        {
            SetCanvas(false);
            return;
        }
        AskDownloader(downloader);
        if (downloader.IsVideoDownloaded(_videoIndex))
        {
            InitCrossPromo(downloader);
            return;
        }
        SetCanvas(false);
        Listen(downloader);
    }

    public void TestShow() => Show();

    /// <summary>Hides the widget and stops its video, so nothing decodes while it is not on screen.</summary>
    public void Hide()
    {
        StopListening();
        SetCanvas(false);
        StopPlayback();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        var app = _promotedApp;
        if (app is null || !IsShown)
            return;
        AnalyticsEvents.Send(TapEvent, new Dictionary<string, object> { [TapGameNameParameter] = app.Name ?? "" });
        PingAttribution(app.AndroidAttributionURL);
        if (!string.IsNullOrEmpty(app.AndroidURL))
            UrlOpener.Open(app.AndroidURL);
    }

    protected override void Awake()
    {
        _crossPromoImage = GetComponent<Image>();
        var timer = Remote?.GetParameter(GlobalConstants.RemoteConfigPromoChangeTimer);
        // A remote value outside a second to a day would swap the promoted game every frame or never.
        if (RemoteValue.TryParseInt(timer, MinPromoChangeSeconds, MaxPromoChangeSeconds, out var seconds, out var problem))
            _promoChangeTimer = seconds;
        else if (!string.IsNullOrEmpty(timer))
            RemoteValue.ReportRefused(nameof(CrossPromo), GlobalConstants.RemoteConfigPromoChangeTimer, timer, problem, $"{_promoChangeTimer} s", this);
        TakePosition();
        if (Downloader is { } downloader)
            AskDownloader(downloader);
    }

    protected override void OnDestroy()
    {
        StopListening();
        StopPlayback();
    }

    /// <summary>Seconds after which the widget moves on to another promoted game.</summary>
    public int PromoChangeTimer => _promoChangeTimer;

    private static BaseRemoteConfigProvider? Remote => Downloader is { } downloader ? downloader.RemoteConfig : ServiceProvider.RemoteConfig;

    private static CrossPromoDownloader? Downloader => CrossPromoDownloader.HasInstance ? CrossPromoDownloader.Instance : null;

    private void TakePosition()
    {
        if (_videoIndex == -1)
            _videoIndex = Positions.Next++;
    }

    private void AskDownloader(CrossPromoDownloader downloader)
    {
        if (_askedDownloader)
            return;
        _askedDownloader = true;
        downloader.RequestVideoDownloadByIndex(_videoIndex);
    }

    private void Listen(CrossPromoDownloader downloader)
    {
        if (ReferenceEquals(_listeningTo, downloader))
            return;
        StopListening();
        _listeningTo = downloader;
        downloader.VideoDownloaded += OnVideoDownloaded;
    }

    private void StopListening()
    {
        if (_listeningTo != null)
            _listeningTo.VideoDownloaded -= OnVideoDownloaded;
        _listeningTo = null;
    }

    private void OnVideoDownloaded(int videoIndex)
    {
        if (videoIndex != _videoIndex || _listeningTo is not { } downloader)
            return;
        StopListening();
        InitCrossPromo(downloader);
    }

    private void InitCrossPromo(CrossPromoDownloader downloader)
    {
        SetCanvas(true);
        _allPromoApps = downloader.LocalConfig;
        _currentTime = SystemClock.Current.UtcNow.Ticks;
        SetCurrentApp(downloader);
        if (TimeSpan.FromTicks(_currentTime - _previousTime).TotalSeconds > _promoChangeTimer)
            _previousTime = SystemClock.Current.UtcNow.Ticks;
    }

    private void SetCurrentApp(CrossPromoDownloader downloader)
    {
        try
        {
            var apps = _allPromoApps!;
            _promotedApp = AppAtPosition(downloader, apps);
            var path = CrossPromoDownloader.VideoPathOf(_promotedApp.Id) ?? throw new InvalidDataException($"\"{_promotedApp.Id}\" is not a plain game id");
            _videoPlayer!.Stop();
            _videoPlayer.Url = path;
            if (_gameName != null)
                _gameName.Value = _promotedApp.Name ?? "";
            StopPlayback();
            _playback = StartCoroutine(PlayVideo());
        }
        catch (Exception e)
        {
            Log.Error($"Error at SetCurrentApp: {e.Message}", this);
        }
    }

    /// <summary>
    /// The game promoted at this widget's position, whose video the downloader fetched for it; the position taken
    /// round the local configuration's entries when the promoted list does not name it.
    /// </summary>
    private WebAppAdInfo AppAtPosition(CrossPromoDownloader downloader, Dictionary<string, WebAppAdInfo> apps)
    {
        var promoted = downloader.PromotedGames;
        if (promoted.Count > 0 && apps.TryGetValue(promoted[_videoIndex % promoted.Count], out var app))
            return app;
        return apps.ElementAt(_videoIndex % apps.Count).Value;
    }

    private IEnumerator PlayVideo()
    {
        var player = _videoPlayer!;
        player.Prepare();
        while (!player.IsPrepared && player.Error is null)
            yield return null;
        if (!player.IsPrepared)
        {
            Log.Error($"PlayVideo error: {player.Error}", this);
            SetCanvas(false);
            yield break;
        }
        if (_rawImage != null)
        {
            _rawImage.Texture = player.Texture;
            _rawImage.UvRect = CoverUv(player.Texture!, _rawImage.RectTransform.Size);
        }
        player.Play();
    }

    private void StopPlayback()
    {
        if (_playback is not null)
            StopCoroutine(_playback);
        _playback = null;
        if (_videoPlayer != null)
            _videoPlayer.Stop();
    }

    private void SetCanvas(bool on)
    {
        if (_canvas != null)
            _canvas.Enabled = on;
    }

    internal static HttpRequest? PingAttribution(string? link)
    {
        if (string.IsNullOrEmpty(link))
            return null;
        var url = link + (link.Contains('?') ? "&" : "?") + "redirect=false";
        if (!PromoAddress.IsFetchable(url, out var reason))
        {
            Log.Warning($"CrossPromo: the attribution link is not pinged: {reason}");
            return null;
        }
        // The answer does not matter; the request ends by itself.
        return Http.Get(url, rule: PromoAddress.Rule);
    }

    /// <summary>The part of a picture that covers a frame of another shape, centred: nothing is stretched.</summary>
    internal static Rect CoverUv(Texture picture, System.Numerics.Vector2 frame)
    {
        if (frame.X <= 0 || frame.Y <= 0)
            return new Rect(0, 0, 1, 1);
        var pictureAspect = (float)picture.Width / picture.Height;
        var frameAspect = frame.X / frame.Y;
        if (pictureAspect > frameAspect)
        {
            var w = frameAspect / pictureAspect;
            return new Rect((1 - w) / 2, 0, w, 1);
        }
        var h = pictureAspect / frameAspect;
        return new Rect(0, (1 - h) / 2, 1, h);
    }

    private sealed class PositionCounter
    {
        public int Next;
    }
}
