/*
 * Requests only mark an ad slot as loading and give it a due time; Tick, called once per frame,
 * later decides the outcome, expires ads held too long and advances the open full-screen ad.
 * Showing an ad frees its slot, builds a new FullScreenAd and hands it to the presenter, whose
 * close and click come back through that ad's events. Outcomes go through Deliver, which queues a
 * report and posts one callback to the engine's main-thread queue, where DeliverOldest raises the
 * public event. A load succeeds only if Initialize has taken effect and LoadPlugins has named the
 * unit by the time the load ends.
 */
using Engine;

namespace Kestrel;

/// <summary>
/// The ad network inside the game. Loads succeed after a latency unless they fail by the configured rate;
/// interstitials and rewarded videos open as full-screen ads that count down in real time; a banner can be loaded,
/// shown and hidden; every shown ad reports an impression with a simulated revenue. Every report is delivered on
/// the main thread at the start of a later frame, never inside the call that caused it.
/// </summary>
public sealed class AdMediationSdk
{
    public const string ErrorNoFill = "NO_FILL";
    public const string ErrorNetwork = "NETWORK_ERROR";
    public const string ErrorInvalidAdUnit = "INVALID_AD_UNIT";
    public const string ErrorNotInitialized = "NOT_INITIALIZED";
    public const string ErrorPlayback = "PLAYBACK_ERROR";
    public const string NetworkName = "Kestrel Ad Network";

    private readonly AdNetworkSimulationSettings _settings;
    /// <summary>
    /// One generator serves load failures, play failures and revenue, so a run repeats only if the
    /// seed and the order of draws are both the same; an added draw shifts the outcomes after it.
    /// </summary>
    private readonly Random _random;
    private readonly Dictionary<string, AdSlot> _interstitials = new();
    private readonly Dictionary<string, AdSlot> _rewarded = new();
    /// <summary>
    /// Ad unit ids accepted by LoadError, shared by all three formats.
    /// </summary>
    private readonly HashSet<string> _plugins = new();
    /// <summary>
    /// Holds the slots of both dictionaries in one list so that Tick can walk them by index. The
    /// banner's slot is kept apart in _bannerSlot.
    /// </summary>
    private readonly List<AdSlot> _slots = new();
    /// <summary>
    /// NaN means no initialisation is pending; otherwise the real time at which it completes.
    /// </summary>
    private double _initDueAt = double.NaN;
    /// <summary>
    /// NaN until the first Tick, which tells NowOrClock that _now holds no time yet.
    /// </summary>
    private double _lastTick = double.NaN;
    private double _now;
    private BannerAd? _banner;
    private AdSlot? _bannerSlot;

    public AdMediationSdk(AdNetworkSimulationSettings settings)
    {
        _settings = settings;
        _random = new Random(settings.Seed);
    }

    /// <summary>
    /// May stay null: calls to it are conditional, and timers and reports run without it.
    /// </summary>
    public IAdScreenPresenter? Presenter { get; set; }

    public AdNetworkSimulationSettings Settings => _settings;

    public MediationConfiguration? Configuration { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>Whether data-protection consent applies to this player; null until the network has initialised.</summary>
    public bool? GdprApplies { get; private set; }

    /// <summary>The player's personalised-ads answer as last applied; null when never applied.</summary>
    public bool? ConsentGranted { get; private set; }

    public string? ReportedAppOpen { get; private set; }

    public bool LocationEnabled { get; private set; }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public FullScreenAd? CurrentAd { get; private set; }

    public BannerAd? Banner => _banner;

    public event Action? Initialized;

    public event Action<string>? InterstitialLoaded;
    public event Action<string, string>? InterstitialFailed;
    public event Action<string>? InterstitialExpired;
    public event Action<string>? InterstitialShown;
    public event Action<string>? InterstitialClicked;
    public event Action<string>? InterstitialDismissed;

    public event Action<string>? RewardedLoaded;
    public event Action<string, string>? RewardedFailedToLoad;
    public event Action<string>? RewardedExpired;
    public event Action<string, string>? RewardedFailedToPlay;
    public event Action<string>? RewardedShown;
    public event Action<string>? RewardedClicked;
    public event Action<string>? RewardedReceivedReward;
    public event Action<string>? RewardedClosed;

    public event Action<string>? BannerLoaded;
    public event Action<string, string>? BannerFailed;

    public event Action<string, ImpressionData>? ImpressionTracked;

    /// <summary>Handlers attached to the network's events, all formats together (a leak check for whoever subscribes).</summary>
    internal int ListenerCount =>
        Count(Initialized) + Count(InterstitialLoaded) + Count(InterstitialFailed) + Count(InterstitialExpired)
        + Count(InterstitialShown) + Count(InterstitialClicked) + Count(InterstitialDismissed) + Count(RewardedLoaded)
        + Count(RewardedFailedToLoad) + Count(RewardedExpired) + Count(RewardedFailedToPlay) + Count(RewardedShown)
        + Count(RewardedClicked) + Count(RewardedReceivedReward) + Count(RewardedClosed) + Count(BannerLoaded)
        + Count(BannerFailed) + Count(ImpressionTracked);

    /// <summary>
    /// A null event has no handlers and counts 0; a combined delegate counts one per attached
    /// handler, so the same handler added twice counts 2.
    /// </summary>
    private static int Count(Delegate? handlers) => handlers?.GetInvocationList().Length ?? 0;

    public void Initialize(MediationConfiguration configuration)
    {
        // A repeated call still replaces the configuration, and with it the log level, but neither
        // restarts the countdown nor causes a second Initialized report.
        Configuration = configuration;
        if (IsInitialized || !double.IsNaN(_initDueAt))
            return;
        _initDueAt = NowOrClock() + _settings.InitLatencySeconds;
        Trace($"initialising with ad unit \"{configuration.AdUnitId}\"");
    }

    public void ReportAppOpen(string storeAppId)
    {
        ReportedAppOpen = storeAppId;
        Trace("application open reported");
    }

    public void SetLocationEnabled(bool enabled) => LocationEnabled = enabled;

    /// <summary>Prepares the formats for these ad units; requests for other units fail.</summary>
    public void LoadPlugins(params string[] adUnitIds)
    {
        // Units add up over several calls, and null or empty ids are skipped. The set is read when
        // a load ends, so a unit added while its request is still loading is accepted.
        foreach (var id in adUnitIds)
        {
            if (!string.IsNullOrEmpty(id))
                _plugins.Add(id);
        }
    }

    /// <summary>
    /// The answer is only recorded here; loading, showing and revenue do not depend on it.
    /// </summary>
    public void GrantConsent() => ConsentGranted = true;

    public void RevokeConsent() => ConsentGranted = false;

    public void RequestInterstitial(string adUnitId) => Request(_interstitials, adUnitId, AdFormat.Interstitial);

    public bool IsInterstitialReady(string adUnitId) => _interstitials.TryGetValue(adUnitId, out var s) && s.State == SlotState.Ready;

    public void RequestRewardedVideo(string adUnitId) => Request(_rewarded, adUnitId, AdFormat.Rewarded);

    public bool HasRewardedVideo(string adUnitId) => _rewarded.TryGetValue(adUnitId, out var s) && s.State == SlotState.Ready;

    public void ShowInterstitial(string adUnitId)
    {
        // Only one full-screen ad can be open at a time, whatever its format. A refused call
        // leaves a ready ad in its slot and raises no event, only a log warning.
        if (!IsInterstitialReady(adUnitId) || CurrentAd is not null)
        {
            Log.Warning($"AdMediationSdk: no interstitial ready to show for \"{adUnitId}\".");
            return;
        }
        // The ad is used up as it opens, so the same unit can be requested again while this one is
        // still on screen.
        _interstitials[adUnitId].State = SlotState.None;
        Open(new FullScreenAd(FullScreenAdKind.Interstitial, adUnitId, _settings.InterstitialCloseDelaySeconds, 0f), ReportKind.InterstitialShown);
    }

    public void ShowRewardedVideo(string adUnitId)
    {
        if (!HasRewardedVideo(adUnitId) || CurrentAd is not null)
        {
            Log.Warning($"AdMediationSdk: no rewarded video ready to show for \"{adUnitId}\".");
            return;
        }
        // Freed before the playback draw, so a failed playback also uses up the loaded ad and the
        // unit must be requested again.
        _rewarded[adUnitId].State = SlotState.None;
        // No number is drawn when the rate is 0, which keeps the seeded sequence unchanged.
        // NextDouble is below 1, so a rate of 1 fails every time.
        if (_settings.PlayFailureRate > 0 && _random.NextDouble() < _settings.PlayFailureRate)
        {
            // Nothing was opened, so this path gives neither a shown report nor an impression.
            Deliver(ReportKind.RewardedFailedToPlay, adUnitId, ErrorPlayback);
            return;
        }
        Open(new FullScreenAd(FullScreenAdKind.Rewarded, adUnitId, 0f, _settings.RewardedDurationSeconds), ReportKind.RewardedShown);
    }

    public void RequestBanner(string adUnitId, BannerPosition position, int width, int height)
    {
        // Visibility carries over only when the same unit is requested again; a banner for another
        // unit starts hidden until ShowBanner names it.
        var visible = _banner is not null && _banner.Visible && _banner.AdUnitId == adUnitId;
        _banner = new BannerAd(adUnitId, position, width, height) { Visible = visible };
        // Replacing the slot abandons a load still in progress for the previous banner, since Tick
        // looks only at the current one. Unlike the other formats, a repeated banner request
        // therefore always starts over.
        _bannerSlot = new AdSlot(adUnitId, AdFormat.Banner);
        StartLoad(_bannerSlot);
        // The presenter is told at once because the new banner is not loaded yet, so OnScreen is
        // false until the load succeeds.
        Presenter?.BannerChanged(_banner);
    }

    public void ShowBanner(string adUnitId) => SetBannerVisible(adUnitId, true);

    public void HideBanner(string adUnitId) => SetBannerVisible(adUnitId, false);

    /// <summary>Advances timers and the open ad; called once per frame with the real time.</summary>
    public void Tick(double realNow)
    {
        // Set before any other step because FinishLoad computes the expiry from it.
        _now = realNow;
        // The first tick counts as 0 and a clock that steps back is held at 0, so an ad's time
        // never runs backwards. Ticks at 10.0 and 10.25 give 0.25.
        var delta = double.IsNaN(_lastTick) ? 0f : (float)Math.Max(0, realNow - _lastTick);
        _lastTick = realNow;

        // Runs before the loads below, so a load due in the same tick already finds the network
        // initialised.
        if (!double.IsNaN(_initDueAt) && realNow >= _initDueAt)
        {
            // Clearing the due time makes this block run once.
            _initDueAt = double.NaN;
            IsInitialized = true;
            // A value in the settings wins; the system region is asked only when it is null.
            GdprApplies = _settings.GdprApplies ?? GdprRegion.AppliesToSystemRegion();
            Trace("initialised");
            Deliver(ReportKind.Initialized, string.Empty);
        }

        for (var i = 0; i < _slots.Count; i++)
        {
            var slot = _slots[i];
            // One step per slot and tick: an ad that finishes loading now is tested for expiry at
            // the next tick at the earliest.
            if (slot.State == SlotState.Loading && realNow >= slot.DueAt)
                FinishLoad(slot);
            else if (slot.State == SlotState.Ready && realNow >= slot.ExpiresAt)
                Expire(slot);
        }
        if (_bannerSlot is { State: SlotState.Loading } banner && realNow >= banner.DueAt)
            FinishBannerLoad(banner);

        CurrentAd?.Advance(delta);
    }

    private void Request(Dictionary<string, AdSlot> slots, string adUnitId, AdFormat format)
    {
        // A null unit id is stored under the empty string, so the request still gets an answer:
        // LoadError rejects it when the load ends.
        if (!slots.TryGetValue(adUnitId ?? string.Empty, out var slot))
        {
            slot = new AdSlot(adUnitId ?? string.Empty, format);
            slots[slot.AdUnitId] = slot;
            _slots.Add(slot);
        }
        // A unit that is loading or loaded keeps its ad; asking again changes nothing.
        if (slot.State != SlotState.None)
            return;
        StartLoad(slot);
    }

    private void StartLoad(AdSlot slot)
    {
        slot.State = SlotState.Loading;
        slot.DueAt = NowOrClock() + _settings.LoadLatencySeconds;
    }

    /// <summary>
    /// Called when a load ends, not when it is requested. With the default latencies, Initialize
    /// and a request both made at 5.0 come due at 5.1 and 6.0, so that load passes the first check.
    /// The random draw comes last, so loads rejected earlier do not use up a number.
    /// </summary>
    private string? LoadError(string adUnitId)
    {
        if (!IsInitialized)
            return ErrorNotInitialized;
        if (string.IsNullOrEmpty(adUnitId) || !_plugins.Contains(adUnitId))
            return ErrorInvalidAdUnit;
        if (!InternetChecker.InternetAvailable)
            return ErrorNetwork;
        if (_settings.LoadFailureRate > 0 && _random.NextDouble() < _settings.LoadFailureRate)
            return ErrorNoFill;
        return null;
    }

    private void FinishLoad(AdSlot slot)
    {
        var error = LoadError(slot.AdUnitId);
        var id = slot.AdUnitId;
        if (error is not null)
        {
            // Back to None, or Request would ignore later attempts for this unit. Nothing retries
            // here; the caller has to ask again.
            slot.State = SlotState.None;
            Trace($"{slot.Format} load failed for \"{id}\": {error}");
            if (slot.Format == AdFormat.Interstitial)
                Deliver(ReportKind.InterstitialFailed, id, error);
            else
                Deliver(ReportKind.RewardedFailedToLoad, id, error);
            return;
        }
        slot.State = SlotState.Ready;
        // Validity counts from the end of the load, not from the request: loaded at 100 with the
        // default 3600 seconds, the ad expires at the first tick at or after 3700.
        slot.ExpiresAt = _now + _settings.ExpirySeconds;
        Trace($"{slot.Format} loaded for \"{id}\"");
        if (slot.Format == AdFormat.Interstitial)
            Deliver(ReportKind.InterstitialLoaded, id);
        else
            Deliver(ReportKind.RewardedLoaded, id);
    }

    private void FinishBannerLoad(AdSlot slot)
    {
        var error = LoadError(slot.AdUnitId);
        var id = slot.AdUnitId;
        // RequestBanner sets the banner and its slot together and neither is cleared afterwards,
        // so the banner exists whenever its slot does.
        var banner = _banner!;
        if (error is not null)
        {
            slot.State = SlotState.None;
            Deliver(ReportKind.BannerFailed, id, error);
            return;
        }
        slot.State = SlotState.Ready;
        banner.Loaded = true;
        Presenter?.BannerChanged(banner);
        Deliver(ReportKind.BannerLoaded, id);
        // A banner that loads while hidden counts no impression yet; SetBannerVisible counts it
        // once it is shown.
        if (banner.Visible)
            Impression(id, "BANNER");
    }

    /// <summary>
    /// Only a ready ad still in its slot gets here; an ad on screen has already left its slot and
    /// cannot expire.
    /// </summary>
    private void Expire(AdSlot slot)
    {
        slot.State = SlotState.None;
        var id = slot.AdUnitId;
        if (slot.Format == AdFormat.Interstitial)
            Deliver(ReportKind.InterstitialExpired, id);
        else
            Deliver(ReportKind.RewardedExpired, id);
    }

    private void Open(FullScreenAd ad, ReportKind shown)
    {
        CurrentAd = ad;
        // The handlers are created once and reused for later ads. They are never detached, as each
        // ad object is opened only once.
        ad.CloseRequested += _onAdClosed ??= OnAdClosed;
        ad.Clicked += _onAdClicked ??= OnAdClicked;
        ad.RewardReached += _onRewardReached ??= OnRewardReached;
        Presenter?.ShowFullScreen(ad);
        var id = ad.AdUnitId;
        var format = ad.Kind == FullScreenAdKind.Interstitial ? "INTER" : "REWARDED";
        // The shown report is queued before the impression, so listeners receive them in that
        // order.
        Deliver(shown, id);
        Impression(id, format);
    }

    private void OnAdClosed(FullScreenAd ad)
    {
        // Cleared before the presenter is called, so another full-screen ad can be opened from
        // then on.
        if (ReferenceEquals(CurrentAd, ad))
            CurrentAd = null;
        Presenter?.HideFullScreen(ad);
        var id = ad.AdUnitId;
        if (ad.Kind == FullScreenAdKind.Interstitial)
            Deliver(ReportKind.InterstitialDismissed, id);
        else
            Deliver(ReportKind.RewardedClosed, id);
    }

    private void OnAdClicked(FullScreenAd ad)
    {
        var id = ad.AdUnitId;
        if (ad.Kind == FullScreenAdKind.Interstitial)
            Deliver(ReportKind.InterstitialClicked, id);
        else
            Deliver(ReportKind.RewardedClicked, id);
    }

    private void OnRewardReached(FullScreenAd ad)
    {
        var id = ad.AdUnitId;
        Deliver(ReportKind.RewardedReceivedReward, id);
    }

    private void Impression(string adUnitId, string format)
    {
        // Revenue varies around the configured average, as real impressions do.
        var revenue = _settings.RevenuePerImpression * (0.5 + _random.NextDouble());
        var data = new ImpressionData(adUnitId, adUnitId, format, _settings.Currency, revenue, NetworkName, "estimated");
        Deliver(ReportKind.ImpressionTracked, adUnitId, data: data);
    }

    private void SetBannerVisible(string adUnitId, bool visible)
    {
        // Calls for a unit other than the current banner's, or that change nothing, are ignored,
        // so showing twice counts one impression. Hiding a loaded banner and showing it again
        // counts another.
        if (_banner is null || _banner.AdUnitId != adUnitId || _banner.Visible == visible)
            return;
        _banner.Visible = visible;
        Presenter?.BannerChanged(_banner);
        if (visible && _banner.Loaded)
            Impression(adUnitId, "BANNER");
    }

    /// <summary>
    /// Between ticks this returns the time of the last tick, so requests made in one frame share a
    /// start time. Before the first tick it reads the engine's clock.
    /// </summary>
    private double NowOrClock() => double.IsNaN(_lastTick) ? Time.RealTimeSinceStartup : _now;

    private void Trace(string message)
    {
        // Without a configuration the comparison with null is false, so nothing is logged before
        // Initialize.
        if (Configuration?.LogLevel >= MediationLogLevel.Debug)
            Log.Debug("AdMediationSdk: " + message);
    }

    // Reports wait here in order; one callback made once is posted per report and delivers the oldest, so a report
    // makes no closure. A new engine loop drops what the last one's queue never ran.
    private readonly Queue<Report> _reports = new();
    private MainThreadQueue? _postedTo;
    private Action? _deliverOldest;
    private Action<FullScreenAd>? _onAdClosed;
    private Action<FullScreenAd>? _onAdClicked;
    private Action<FullScreenAd>? _onRewardReached;

    private void Deliver(ReportKind kind, string id, string? error = null, ImpressionData? data = null)
    {
        var queue = EngineLoop.Current.MainThread;
        // Reports and posted callbacks must match one to one. If the main-thread queue has
        // changed, leftover reports would be handed to the new callbacks first and put each later
        // report one behind, so they are cleared.
        if (!ReferenceEquals(queue, _postedTo))
        {
            _reports.Clear();
            _postedTo = queue;
        }
        _reports.Enqueue(new Report(kind, id, error, data));
        queue.Post(_deliverOldest ??= DeliverOldest);
    }

    private void DeliverOldest()
    {
        // The queue can be empty when a callback outlives its report, as after the clearing in
        // Deliver. The report is removed before its handlers run, so reports they cause join
        // behind those already waiting.
        if (!_reports.TryDequeue(out var r))
            return;
        var id = r.AdUnitId;
        var error = r.Error ?? string.Empty;
        switch (r.Kind)
        {
            case ReportKind.Initialized: Initialized?.Invoke(); break;
            case ReportKind.InterstitialLoaded: InterstitialLoaded?.Invoke(id); break;
            case ReportKind.InterstitialFailed: InterstitialFailed?.Invoke(id, error); break;
            case ReportKind.InterstitialExpired: InterstitialExpired?.Invoke(id); break;
            case ReportKind.InterstitialShown: InterstitialShown?.Invoke(id); break;
            case ReportKind.InterstitialClicked: InterstitialClicked?.Invoke(id); break;
            case ReportKind.InterstitialDismissed: InterstitialDismissed?.Invoke(id); break;
            case ReportKind.RewardedLoaded: RewardedLoaded?.Invoke(id); break;
            case ReportKind.RewardedFailedToLoad: RewardedFailedToLoad?.Invoke(id, error); break;
            case ReportKind.RewardedExpired: RewardedExpired?.Invoke(id); break;
            case ReportKind.RewardedFailedToPlay: RewardedFailedToPlay?.Invoke(id, error); break;
            case ReportKind.RewardedShown: RewardedShown?.Invoke(id); break;
            case ReportKind.RewardedClicked: RewardedClicked?.Invoke(id); break;
            case ReportKind.RewardedReceivedReward: RewardedReceivedReward?.Invoke(id); break;
            case ReportKind.RewardedClosed: RewardedClosed?.Invoke(id); break;
            case ReportKind.BannerLoaded: BannerLoaded?.Invoke(id); break;
            case ReportKind.BannerFailed: BannerFailed?.Invoke(id, error); break;
            // Data is set only by Impression, the one place that queues this kind, so it is not
            // null here.
            case ReportKind.ImpressionTracked: ImpressionTracked?.Invoke(id, r.Data!); break;
        }
    }

    /// <summary>
    /// Each kind needs its case in DeliverOldest; the switch has no default, so a kind without one
    /// would be dropped silently.
    /// </summary>
    private enum ReportKind
    {
        Initialized,
        InterstitialLoaded,
        InterstitialFailed,
        InterstitialExpired,
        InterstitialShown,
        InterstitialClicked,
        InterstitialDismissed,
        RewardedLoaded,
        RewardedFailedToLoad,
        RewardedExpired,
        RewardedFailedToPlay,
        RewardedShown,
        RewardedClicked,
        RewardedReceivedReward,
        RewardedClosed,
        BannerLoaded,
        BannerFailed,
        ImpressionTracked,
    }

    private readonly record struct Report(ReportKind Kind, string AdUnitId, string? Error, ImpressionData? Data);

    /// <summary>
    /// FinishLoad and Expire treat whatever is not Interstitial as rewarded, so banner slots must
    /// stay out of _slots.
    /// </summary>
    private enum AdFormat
    {
        Interstitial = 0,
        Rewarded = 1,
        Banner = 2,
    }

    /// <summary>
    /// A slot goes from None to Loading to Ready, and returns to None on failure, expiry or
    /// showing. None is the default value, so a new slot can be requested at once.
    /// </summary>
    private enum SlotState
    {
        None = 0,
        Loading = 1,
        Ready = 2,
    }

    private sealed class AdSlot
    {
        public AdSlot(string adUnitId, AdFormat format)
        {
            AdUnitId = adUnitId;
            Format = format;
        }

        public string AdUnitId { get; }

        public AdFormat Format { get; }

        public SlotState State { get; set; }

        /// <summary>
        /// Meaningful only while the slot is loading; StartLoad sets it afresh for each load.
        /// </summary>
        public double DueAt { get; set; }

        /// <summary>
        /// Meaningful only for a ready interstitial or rewarded slot; a banner's slot never gets
        /// one.
        /// </summary>
        public double ExpiresAt { get; set; }
    }
}
