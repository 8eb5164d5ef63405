using System.Globalization;
using Engine;

namespace Kestrel;

/// <summary>
/// The game's access to advertising: interstitials rationed by a remotely tunable skip pattern and a minimum
/// delay, rewarded videos on the player's request, and a bottom banner. Keeps one interstitial and one rewarded
/// video loaded, retries failed loads with a growing delay, reports ad events and impressions to analytics and
/// freezes game time while a full-screen ad is open.
/// </summary>
public partial class AdsProvider : Behaviour
{
    public const string InterstitialPatternKey = "InterstitialPattern";
    public const string MinInterDelayKey = "_minInterDelay";

    /// <summary>Used only when no remote configuration exists at all (a scene without a service provider).</summary>
    public const string FallbackInterstitialPattern = "0;2";
    public const string FallbackMinInterDelay = "30";

    /// <summary>The longest minimum delay between interstitials a remote value may set, in seconds.</summary>
    public const float MaxMinInterDelay = 3600f;

    /// <summary>The most interstitial opportunities one pattern entry may skip.</summary>
    public const int MaxInterSkips = 1000;

    /// <summary>Editor-set.</summary>
    public AdsSettings _settings = new();

    /// <summary>Editor-set: the ad network's manager component.</summary>
    public MediationManager? _mediationManager;

    /// <summary>Seconds without a loaded rewarded video after which a new request is made.</summary>
    public float rvRefetchTime = 90f;

    private readonly BackoffTimer _interBackoffTimer = new(2, 2, 60);
    private readonly BackoffTimer _rvBackoffTimer = new(2, 2, 60);
    private readonly AnalyticsParameters _impressionParameters = new(7);
    private readonly AnalyticsParameters _rvClickParameters = new(4);
    private float _minInterDelay = 30f;
    private double _lastShowTime;
    private List<int> _frequencies = new() { 0, 3 };
    private int _frequenciesIndex;
    private int _interSkipsLeft;
    private bool _rewardReceived;
    private bool _previousRVAvailable;
    private double _lastRVRequestTime;
    private bool _isInitialized;
    private bool _initStarted;
    private bool _rvIsReady;
    private bool _rvFailedToLoadCoroutineIsRunning;
    private float _timeScaleWhenAdsOpened = 1f;
    private bool _fullScreenAdOpen;
    private bool _rewardedShowing;
    private bool _subscribedToFetch;
    private bool _subscribedToConnectivity;

    /// <summary>The ad network this provider attached its handlers to, so they all come off again on destroy.</summary>
    private AdMediationSdk? _subscribedSdk;

    public event Action<bool>? RVAvailabilityChanged;

    public event Action? InterClosed;

    public event Action? AdsOpened;

    public event Action? AdsClosed;

    /// <summary>One-shot: listeners are dropped after each raise.</summary>
    public event Action<bool>? RVClosed;

    /// <summary>Where remote values come from; the service provider's unless set (scenes without one, tests).</summary>
    internal BaseRemoteConfigProvider? RemoteConfigSource { get; set; }

    /// <summary>Where ad events go; the service provider's analytics unless set.</summary>
    internal AnalyticsProvider? AnalyticsSink { get; set; }

    public bool IsInitialized => _isInitialized;

    public bool RVAvailable => _isInitialized && InternetChecker.InternetAvailable && _rvIsReady;

    /// <summary>The ad network has reported initialisation (the consent-zone check reads this).</summary>
    public bool MediationIsInitialized => _mediationManager != null && _mediationManager.Sdk.IsInitialized;

    /// <summary>The ad network's answer to whether data-protection consent applies; null while it has none.</summary>
    public bool? GdprApplies => _mediationManager != null ? _mediationManager.Sdk.GdprApplies : null;

    /// <summary>The current skip pattern (diagnostics and tests).</summary>
    public IReadOnlyList<int> InterPattern => _frequencies;

    public int InterSkipsLeft => _interSkipsLeft;

    public float MinInterDelay => _minInterDelay;

    private BaseRemoteConfigProvider? RemoteConfig => RemoteConfigSource != null ? RemoteConfigSource : ServiceProvider.RemoteConfig;

    private AnalyticsProvider? Analytics => AnalyticsSink != null ? AnalyticsSink : ServiceProvider.Analytics;

    private AdMediationSdk? Sdk => _mediationManager != null ? _mediationManager.Sdk : null;

    public void Init()
    {
        if (_initStarted)
            return;
        if (_mediationManager == null)
        {
            Log.Error("AdsProvider: no mediation manager is set; ads stay off for this run.", this);
            return;
        }
        _initStarted = true;

        var config = _mediationManager.Configuration;
        config.AdUnitId = _settings.InterAdUnitID;
        config.LogLevel = _settings.MediationLogLevel;
        CopyNetworkSettings();

        var sdk = _mediationManager.Sdk;
        _subscribedSdk = sdk;
        sdk.Initialized += OnAdsInitialized;
        sdk.Initialize(config);
        sdk.ReportAppOpen(config.StoreAppId);
        sdk.SetLocationEnabled(config.LocationEnabled);

        InitFromRemoteConfig();
        _lastShowTime = Time.GameTime - _minInterDelay;

        var remote = RemoteConfig;
        if (remote != null && !remote.FetchCompleted)
        {
            remote.FetchComplete += InitFromRemoteConfig;
            _subscribedToFetch = true;
        }
    }

    private void CopyNetworkSettings()
    {
        _mediationManager!.FindNetwork("NetworkTwo")?.SetOption("SdkKey", _settings.NetworkTwoSdkKey);
        if (_mediationManager.FindNetwork("NetworkThree") is { } three)
        {
            three.SetOption("AppId", _settings.NetworkThreeAppId);
            three.SetOption("ZoneIds", string.Join(",", _settings.NetworkThreeZoneIds));
        }
        _mediationManager.FindNetwork("NetworkFour")?.SetOption("SdkKey", _settings.NetworkFourSdkKey);
        _mediationManager.FindNetwork("NetworkSix")?.SetOption("AppId", _settings.NetworkSixAppId);
    }

    private void InitFromRemoteConfig()
    {
        var remote = RemoteConfig;
        var pattern = remote != null ? remote.GetParameter(InterstitialPatternKey) : FallbackInterstitialPattern;
        ParseInterPattern(pattern);
        var delayText = remote != null ? remote.GetParameter(MinInterDelayKey) : FallbackMinInterDelay;
        if (RemoteValue.TryParseFloat(delayText, 0f, MaxMinInterDelay, out var delay, out var problem))
        {
            _minInterDelay = delay;
            return;
        }
        // A delay out of range falls back as one that does not parse: to no delay.
        _minInterDelay = 0f;
        if (float.TryParse(delayText, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            RemoteValue.ReportRefused(nameof(AdsProvider), MinInterDelayKey, delayText, problem, "0", this);
        else
            Log.Error("Was not able to parse _minInterDelay parameter", this);
    }

    private void OnAdsInitialized()
    {
        var sdk = Sdk;
        if (sdk is null || _isInitialized)
            return;
        sdk.LoadPlugins(_settings.InterAdUnitID, _settings.RVAdUnitID, _settings.BannerAdUnitID);
        InitBanner();
        InitInter(sdk);
        InitRewardedVideo(sdk);
        InternetChecker.InternetAvailabilityChanged += OnInternetAvailabilityChanged;
        _subscribedToConnectivity = true;
        sdk.ImpressionTracked += OnImpressionTrackedEvent;
        _isInitialized = true;
    }

    protected override void Update()
    {
        if (!_isInitialized)
            return;
        var available = RVAvailable;
        if (available != _previousRVAvailable)
        {
            _previousRVAvailable = available;
            RVAvailabilityChanged?.Invoke(available);
        }
        // While a full-screen ad is open no video is "available" (the one playing was taken): a refetch then would
        // only request another video behind the open one.
        if (!available && !_fullScreenAdOpen && !_rewardedShowing && InternetChecker.InternetAvailable
            && Time.RealTimeSinceStartup - _lastRVRequestTime > rvRefetchTime)
        {
            Log.Warning("RV Refetch from Update!", this);
            RequestRewardedVideo();
        }
    }

    private void OnInternetAvailabilityChanged(bool available)
    {
        if (!available || !_isInitialized || Sdk is not { } sdk)
            return;
        if (!sdk.IsInterstitialReady(_settings.InterAdUnitID))
            RequestInterstitialAd();
        if (!sdk.HasRewardedVideo(_settings.RVAdUnitID))
            RequestRewardedVideo();
        InitBanner();
    }

    private void OnAdsOpened()
    {
        _fullScreenAdOpen = true;
        _timeScaleWhenAdsOpened = Time.TimeScale;
        Time.TimeScale = 0f;
        AdsOpened?.Invoke();
    }

    private void OnAdsClosed()
    {
        _fullScreenAdOpen = false;
        Time.TimeScale = _timeScaleWhenAdsOpened;
        AdsClosed?.Invoke();
    }

    private void OnImpressionTrackedEvent(string adUnitId, ImpressionData data)
    {
        var payload = _impressionParameters.Clear()
            .Set("adunit", data.AdUnitId ?? string.Empty)
            .Set("adunit_name", data.AdUnitName ?? string.Empty)
            .Set("adunit_format", data.AdUnitFormat ?? string.Empty)
            .Set("currency", data.Currency ?? string.Empty)
            .Set(data.PublisherRevenue is { } revenue ? AnalyticsParameter.AsText("publisher_revenue", revenue) : AnalyticsParameter.Of("publisher_revenue", string.Empty))
            .Set("network_name", data.NetworkName ?? string.Empty)
            .Set("precision", data.Precision ?? string.Empty);
        Analytics?.Send("ad_impression_shown", payload);
    }

    public void OptInPersonalizedAds() => Sdk?.GrantConsent();

    public void OptOutPersonalizedAds() => Sdk?.RevokeConsent();

    private void Send(string eventName) => Analytics?.SendEvent(eventName, null);

    protected override void OnDestroy()
    {
        if (_subscribedToConnectivity)
            InternetChecker.InternetAvailabilityChanged -= OnInternetAvailabilityChanged;
        if (_subscribedToFetch && RemoteConfig is { } remote)
            remote.FetchComplete -= InitFromRemoteConfig;
        if (_subscribedSdk is { } sdk)
        {
            sdk.Initialized -= OnAdsInitialized;
            sdk.ImpressionTracked -= OnImpressionTrackedEvent;
            UnsubscribeInterstitial(sdk);
            UnsubscribeRewardedVideo(sdk);
            _subscribedSdk = null;
        }
    }
}
