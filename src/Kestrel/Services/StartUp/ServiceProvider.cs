using System.Collections;
using Engine;

namespace Kestrel;

/// <summary>
/// The persistent service object's hub: runs the start-up sequence behind the preloader, gives every part of the
/// game static access to the services, and owns the player's data-protection consent state.
/// </summary>
public class ServiceProvider : MonoSingleton<ServiceProvider>
{
    public const float FETCH_COMPLETE_TIMEOUT = 5.0f;

    /// <summary>Longest wait, in real seconds, for the cloud service or the ad network during start-up before going on.</summary>
    public const float SERVICE_WAIT_LIMIT = 10.0f;

    public const string AttributionGdprConsentGrantedKey = "gdpr_can_send_attribution";
    public const string AnalyticsGdprConsentGrantedKey = "gdpr_can_send_analytics";
    public const string AdsGdprConsentGrantedKey = "gdpr_can_atribute_ads";
    public const string GdprConsentDialogWasShownOnStartupKey = "gdpr_consent_was_shown";
    public const string CustomFirstOpenTimeKey = "custom_first_open_time";

    // Editor-set references and options.
    public Preloader? _preloader;
    public BaseCloudInitializer? _cloudInitializer;
    public AnalyticsProvider? _analytics;
    public BaseRemoteConfigProvider? _remoteConfig;
    public BaseGameServicesProvider? _gameServices;
    public DateTimeModule? _dateTimeModule;
    public AdsProvider? _ads;
    public bool _utilizePreloaderScene = true;

    private bool _gdprApplicable;
    private double _adsInitStartedAt = double.NaN;

    /// <summary>Raised once when the consent-zone check has finished; listeners are dropped afterwards.</summary>
    public event Action? GdprRequestCompletedEvent;

    public static AnalyticsProvider? Analytics => HasInstance ? Instance!._analytics : null;

    public static Preloader? Preloader => HasInstance ? Instance!._preloader : null;

    public static AdsProvider? Ads => HasInstance ? Instance!._ads : null;

    public static BaseRemoteConfigProvider? RemoteConfig => HasInstance ? Instance!._remoteConfig : null;

    public static BaseGameServicesProvider? GameServices => HasInstance ? Instance!._gameServices : null;

    public static DateTimeModule? DateTimeModule => HasInstance ? Instance!._dateTimeModule : null;

    public static BaseCloudInitializer? CloudInitializer => HasInstance ? Instance!._cloudInitializer : null;

    public bool GdprApplicable => _gdprApplicable;

    public bool GdprConsentEnabled => _analytics != null && _analytics.GdprConsentEnabled;

    public bool GdprRequestCompleted { get; set; }

    /// <summary>The start-up sequence has run to its end (for the App and tests).</summary>
    public bool StartupFinished { get; private set; }

    public bool NeedShowGdprConsentDialogOnStartup =>
        GdprConsentEnabled
        && ((_analytics != null && _analytics.ForceShowGdprWindow) || _gdprApplicable)
        && !StorageModule.GetValue(GdprConsentDialogWasShownOnStartupKey, false);

    public bool GdprAnalyticsConsentGranted
    {
        get => ConsentApplies ? StorageModule.GetValue(AnalyticsGdprConsentGrantedKey, false) : true;
        set
        {
            if (!ConsentApplies)
                return;
            StorageModule.SetValue(AnalyticsGdprConsentGrantedKey, value);
            if (value)
                _analytics?.OptInAnalytics();
            else
                _analytics?.OptOutAnalytics();
        }
    }

    public bool GdprPersonalizedAdsConsentGranted
    {
        get
        {
            if (!_gdprApplicable)
                return true;
            return GdprConsentEnabled && StorageModule.GetValue(AdsGdprConsentGrantedKey, false);
        }
        set
        {
            if (!ConsentApplies)
                return;
            StorageModule.SetValue(AdsGdprConsentGrantedKey, value);
            if (value)
                _ads?.OptInPersonalizedAds();
            else
                _ads?.OptOutPersonalizedAds();
        }
    }

    public bool GdprAttributionConsentGranted
    {
        get => ConsentApplies ? StorageModule.GetValue(AttributionGdprConsentGrantedKey, true) : true;
        set
        {
            if (!ConsentApplies)
                return;
            StorageModule.SetValue(AttributionGdprConsentGrantedKey, value);
            if (value)
                _analytics?.OptInAttribution();
            else
                _analytics?.OptOutAttribution();
        }
    }

    private bool ConsentApplies => _gdprApplicable && GdprConsentEnabled;

    /// <summary>
    /// True when the player answered the consent dialog in an earlier start and the stored answer under
    /// <paramref name="key"/> is a refusal. The zone check does not run again after an answer, so later starts
    /// consult the stored answer directly instead of treating the player as having agreed.
    /// </summary>
    public bool StoredRefusal(string key) =>
        GdprConsentEnabled
        && StorageModule.IsInitialized
        && StorageModule.GetValue(GdprConsentDialogWasShownOnStartupKey, false)
        && StorageModule.HasKey(key)
        && !StorageModule.GetValue(key, true);

    protected override void Init()
    {
        _analytics?.SendEvent("loading_started", null);
        ScreenSleep.KeepAwake = true;
        if (!_utilizePreloaderScene)
            _preloader?.Hide();
        StartCoroutine(InitCoroutine());
    }

    private IEnumerator InitCoroutine()
    {
        // 1. Connectivity.
        GetComponent<InternetChecker>()?.Init();
        AddProgress(0.1f);

        // 2. Cloud service.
        if (_cloudInitializer != null)
        {
            if (_utilizePreloaderScene)
            {
                _cloudInitializer.CloudInitializationFinished += OnCloudInitializationFinished;
                _cloudInitializer.Init();
            }
            else
            {
                _cloudInitializer.ForceSetInitialized();
            }
        }

        // 3. Storage.
        StorageModule.Initialize();
        AddProgress(0.1f);

        // A refusal stored in an earlier run holds before anything of this run reaches analytics or ads.
        ApplyStoredRefusals();

        // 4. Consent zone, alongside the rest, until the dialog has been answered once.
        if (GdprConsentEnabled && !StorageModule.GetValue(GdprConsentDialogWasShownOnStartupKey, false))
            StartCoroutine(GdprZoneCheckCoroutine());

        // 5-7. Analytics, game services, session clock.
        _analytics?.Init();
        AddProgress(0.1f);
        _gameServices?.Init();
        AddProgress(0.2f);
        _dateTimeModule?.Init();
        AddProgress(0.1f);

        // 8. Wait for the cloud service, but never keep the player on the preloader for good, and not at all once it
        //    has reported an error: it never becomes ready after that.
        if (_utilizePreloaderScene)
        {
            yield return WaitBounded(
                () => _cloudInitializer == null || _cloudInitializer.CloudIsReady || _cloudInitializer.Status == CloudInitializationStatus.Error,
                "the cloud service to initialise");
        }

        // 9. First-open record.
        SetUserProperties();

        // 10. Unblock timer.
        if (_utilizePreloaderScene)
            StartCoroutine(UnblockPreloader());

        // 11. Remote configuration.
        if (_remoteConfig != null)
        {
            _remoteConfig.FetchComplete += OnFetchComplete;
            _remoteConfig.Init();
        }
        AddProgress(0.1f);

        // 12-13. Ads, bounded like the cloud wait.
        if (_ads != null)
        {
            _adsInitStartedAt = Time.RealTimeSinceStartup;
            _ads.Init();
            yield return WaitBounded(() => _ads == null || _ads.IsInitialized, "the ad network to initialise");
        }

        // 14. Install attribution.
        _analytics?.InitializeAttribution();
        AddProgress(0.1f);

        // 15. Stored consent answers.
        ApplyConsentAnswers();

        if (!_utilizePreloaderScene)
        {
            StartupFinished = true;
            yield break;
        }

        // 17. The main scene loads after this frame's work is done.
        yield return WaitForEndOfFrame.Instance;
        _preloader?.LoadMainScene();
        StartupFinished = true;
    }

    private void ApplyConsentAnswers()
    {
        if (GdprAnalyticsConsentGranted && !StoredRefusal(AnalyticsGdprConsentGrantedKey))
            _analytics?.OptInAnalytics();
        else if (StoredRefusal(AnalyticsGdprConsentGrantedKey))
            _analytics?.OptOutAnalytics();

        if (GdprPersonalizedAdsConsentGranted && !StoredRefusal(AdsGdprConsentGrantedKey))
            _ads?.OptInPersonalizedAds();
        else if (StoredRefusal(AdsGdprConsentGrantedKey))
            _ads?.OptOutPersonalizedAds();
    }

    private void ApplyStoredRefusals()
    {
        if (StoredRefusal(AnalyticsGdprConsentGrantedKey))
            _analytics?.OptOutAnalytics();
        if (StoredRefusal(AdsGdprConsentGrantedKey))
            _ads?.OptOutPersonalizedAds();
    }

    private static IEnumerator WaitBounded(Func<bool> ready, string what)
    {
        var deadline = Time.RealTimeSinceStartup + SERVICE_WAIT_LIMIT;
        while (!ready())
        {
            if (Time.RealTimeSinceStartup >= deadline)
            {
                Log.Warning($"ServiceProvider: gave up waiting for {what} after {SERVICE_WAIT_LIMIT} s; starting without it.");
                yield break;
            }
            yield return null;
        }
    }

    private void AddProgress(float value)
    {
        if (_preloader != null)
            _preloader.AddServicesLoadingProgress(value);
    }

    private void OnCloudInitializationFinished(bool success)
    {
        if (_cloudInitializer != null)
            _cloudInitializer.CloudInitializationFinished -= OnCloudInitializationFinished;
        if (success)
            AddProgress(0.2f);
        else
            Log.Error("ServiceProvider: the cloud SDK failed to initialise; analytics for it stay queued and remote values keep their defaults.", this);
    }

    private void OnFetchComplete()
    {
        if (_preloader != null)
            _preloader.UnblockSceneActivation();
    }

    private IEnumerator UnblockPreloader()
    {
        yield return new WaitForSecondsRealtime(FETCH_COMPLETE_TIMEOUT);
        if (_preloader != null)
            _preloader.UnblockSceneActivation();
    }

    private IEnumerator GdprZoneCheckCoroutine()
    {
        // The bound counts from the start of the ad network, which comes only after the (bounded) cloud wait.
        while (_ads != null && !_ads.MediationIsInitialized && _ads.GdprApplies is null
               && (double.IsNaN(_adsInitStartedAt) || Time.RealTimeSinceStartup < _adsInitStartedAt + SERVICE_WAIT_LIMIT))
            yield return null;
        var answer = _ads != null ? _ads.GdprApplies : null;
        if (answer is null)
        {
            // Without an answer the player is asked, which is the safe side of the law.
            Log.Warning("ServiceProvider: the ad network gave no answer on whether consent applies; asking for consent.", this);
        }
        _gdprApplicable = answer ?? true;
        GdprRequestCompleted = true;
        GdprRequestCompletedEvent?.Invoke();
        GdprRequestCompletedEvent = null;
    }

    private void SetUserProperties()
    {
        if (!StorageModule.IsInitialized || StorageModule.HasKey(CustomFirstOpenTimeKey))
            return;
        var seconds = new DateTimeOffset(DateTime.SpecifyKind(SystemClock.Current.UtcNow, DateTimeKind.Utc)).ToUnixTimeSeconds();
        StorageModule.SetValue(CustomFirstOpenTimeKey, seconds);
        AnalyticsProvider.SetUserProperty(CustomFirstOpenTimeKey, seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void OnDestroy()
    {
        if (_remoteConfig != null)
            _remoteConfig.FetchComplete -= OnFetchComplete;
        if (_cloudInitializer != null)
            _cloudInitializer.CloudInitializationFinished -= OnCloudInitializationFinished;
        base.OnDestroy();
    }
}
