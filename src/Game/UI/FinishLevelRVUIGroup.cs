using Engine;
using Kestrel;
using Kestrel.UI.Core;

/// <summary>
/// The offers of the finish screen: a rewarded video that adds progress to the skin bar, one that collects the
/// skin once the bar is full, a skip area around them, and the prompt to tap and continue.
/// </summary>
public sealed class FinishLevelRVUIGroup : HUDUIGroup
{
    public const string ProgressPlacement = "ProgressRV";
    public const string CollectSkinPlacement = "CollectSkinRV";

    private GameObject? _continueText;
    private GameObject? _rvParent;
    private EventTrigger? _skipRVEventTrigger;
    private Button? _rvButton;
    private Button? _getCleanerRvButton;
    private readonly AnalyticsParameters _collectSkinParameters = new(2);

    // Made once: a press makes nothing new.
    private Action<bool>? _onProgressVideo;
    private Action<bool>? _onCollectSkinVideo;

    /// <summary>The player tapped the skip area.</summary>
    public event Action? RVSkipped;

    /// <summary>The extra-progress video was watched to its reward.</summary>
    public event Action? RVWatched;

    /// <summary>The collect-skin video was watched to its reward.</summary>
    public event Action? RVGetCleanerWatched;

    public GameObject? ContinueText
    {
        get => _continueText;
        set => _continueText = value;
    }

    /// <summary>Holder of both video buttons.</summary>
    public GameObject? RVParent
    {
        get => _rvParent;
        set => _rvParent = value;
    }

    public EventTrigger? SkipRVEventTrigger
    {
        get => _skipRVEventTrigger;
        set => _skipRVEventTrigger = value;
    }

    public Button? RVButton
    {
        get => _rvButton;
        set => _rvButton = value;
    }

    public Button? GetCleanerRVButton
    {
        get => _getCleanerRvButton;
        set => _getCleanerRvButton = value;
    }

    protected override void OnInitialize(bool visibleOnStart)
    {
        base.OnInitialize(visibleOnStart);
        if (_skipRVEventTrigger != null)
        {
            _skipRVEventTrigger.Add(EventTriggerType.PointerDown, _ => _pressOffer = _offersMade);
            _skipRVEventTrigger.Add(EventTriggerType.PointerClick, _ =>
            {
                // Only a press begun since the latest offer appeared answers it: a tap to hurry the bar does not.
                if (_pressOffer == _offersMade)
                    SkipRV();
            });
            _skipRVEventTrigger.Enabled = false;
        }
        _rvButton?.OnClick.AddListener(ShowRv);
        _getCleanerRvButton?.OnClick.AddListener(ShowGetCleanerRv);
    }

    public void ShowRVButton(bool show) => ShowOffer(_rvButton, show);

    public void ShowGetCleanerRVButton(bool show) => ShowOffer(_getCleanerRvButton, show);

    public void ShowContinueText() => _continueText?.SetActive(true);

    public void SkipRV() => RVSkipped?.Invoke();

    /// <summary>The extra-progress button: plays the video and reports a watched one.</summary>
    public void ShowRv()
    {
        GameAnalytics.SendEvent("ProgressRV_Click");
        ShowRewarded(ProgressPlacement, _onProgressVideo ??= watched =>
        {
            if (watched)
                RVWatched?.Invoke();
        });
    }

    /// <summary>The collect-skin button: counts the press, reports it and plays the video.</summary>
    public void ShowGetCleanerRv()
    {
        PlayerData.IncreaseCountClickButtonRvSkins();
        GameAnalytics.SendEvent("CollectSkinRV_Click", _collectSkinParameters.Clear()
            .Set("Level_id", PlayerData.CurrentLevel - 1)
            .Set("Count_of_RVs", PlayerData.CountRvSkinsButtonClick));
        ShowRewarded(CollectSkinPlacement, _onCollectSkinVideo ??= watched =>
        {
            if (watched)
                RVGetCleanerWatched?.Invoke();
        });
    }

    protected override void AfterHide()
    {
        base.AfterHide();
        _rvParent?.SetActive(false);
        if (_skipRVEventTrigger != null)
            _skipRVEventTrigger.Enabled = false;
        _continueText?.SetActive(false);
    }

    protected override void Reset()
    {
    }

    private int _offersMade;
    private int _pressOffer = -1;

    private void ShowOffer(Button? button, bool show)
    {
        if (show)
            _offersMade++;
        _rvParent?.SetActive(show);
        button?.GameObject.SetActive(show);
        // The skip area stays live from the first offer until the group hides, whichever way the offer went.
        if (_skipRVEventTrigger != null)
            _skipRVEventTrigger.Enabled = true;
    }

    private void ShowRewarded(string placement, Action<bool> onVideoEnded)
    {
        var ads = ServiceProvider.Ads;
        if (ads is null)
        {
            Log.Warning($"FinishLevelRVUIGroup: no ads service; the \"{placement}\" video cannot be shown.", this);
            return;
        }
        ads.ShowRV(placement, onVideoEnded, null);
    }
}
