using Engine;
using Kestrel;

/// <summary>
/// The rate-the-game panel: it slides in over a dimmed backdrop, the player picks one to five stars and submits;
/// four stars or more open the game's store page, after which the offer is never made again. Without a store page
/// that can be opened the offer is not made at all, and a page that fails to open does not count as rated.
/// </summary>
public sealed class RateMe : MonoSingleton<RateMe>
{
    public const string WasRatedKey = "was_rated";
    // Low enough that the heart badge on its top edge stays clear of the level header.
    public const float ShownPanelY = -20f;
    public const int StoreStarsThreshold = 4;

    private const float BlockerAlpha = 0.8f;

    private float _showDelay = 1f;
    private GameObject? _blocker;
    private RectTransform? _ratePanel;
    private GameObject? _blockerSubmit;
    private GameObject? _thankYou;
    private GameObject? _enjoy;
    private GameObject? _rateUs;
    private RateMeStars? _rateMeStars;
    private float _starsSize;
    private Image? _blockerImg;
    private float _startYpos;

    /// <summary>Duration of the panel's slide and of the backdrop's fade, seconds.</summary>
    public float ShowDelay
    {
        get => _showDelay;
        set => _showDelay = value;
    }

    /// <summary>The dimming backdrop behind the panel; it carries an image.</summary>
    public GameObject? Blocker
    {
        get => _blocker;
        set => _blocker = value;
    }

    public RectTransform? RatePanel
    {
        get => _ratePanel;
        set => _ratePanel = value;
    }

    public GameObject? BlockerSubmit
    {
        get => _blockerSubmit;
        set => _blockerSubmit = value;
    }

    public GameObject? ThankYou
    {
        get => _thankYou;
        set => _thankYou = value;
    }

    public GameObject? Enjoy
    {
        get => _enjoy;
        set => _enjoy = value;
    }

    public GameObject? RateUs
    {
        get => _rateUs;
        set => _rateUs = value;
    }

    public RateMeStars? RateMeStars
    {
        get => _rateMeStars;
        set => _rateMeStars = value;
    }

    /// <summary>Layout only; the logic does not read it.</summary>
    public float StarsSize
    {
        get => _starsSize;
        set => _starsSize = value;
    }

    /// <summary>The game's store page, opened for four stars or more (the "links" setting of the same name).</summary>
    public string StorePageUrl { get; set; } = string.Empty;

    /// <summary>An offer would show: not rated yet, and a store page to send the player to.</summary>
    public bool CanOffer => !WasRated && Http.TryParseWebAddress(StorePageUrl, out _, out _);

    /// <summary>True once the player has been sent to the store page.</summary>
    public static bool WasRated => StorageModule.GetValueInRange(WasRatedKey, 0, 0, 1) == 1;

    protected override void Init()
    {
        base.Init();
        _blockerImg = _blocker?.GetComponent<Image>();
        if (_ratePanel != null)
            _startYpos = _ratePanel.AnchoredPosition.Y;
    }

    /// <summary>Slides the panel in (or out); does nothing once the game has been rated, nor without a store page.</summary>
    public void ShowOffer(bool show)
    {
        if (WasRated)
            return;
        if (show)
        {
            if (!CanOffer)
            {
                Log.Info("RateMe: no store page is set (links.StorePageUrl); the rating offer is not made.", this);
                return;
            }
            _rateMeStars?.Reset();
            _blockerSubmit?.SetActive(true);
            _enjoy?.SetActive(true);
            _rateUs?.SetActive(true);
            _thankYou?.SetActive(false);
            _blocker?.SetActive(true);
            _ratePanel?.DOAnchorPosY(ShownPanelY, _showDelay);
            _blockerImg?.DOFade(BlockerAlpha, _showDelay);
            return;
        }
        _ratePanel?.DOAnchorPosY(_startYpos, _showDelay);
        if (_blockerImg != null)
        {
            var blocker = _blocker;
            _blockerImg.DOFade(0f, _showDelay).OnComplete(() => blocker?.SetActive(false));
        }
        else
        {
            _blocker?.SetActive(false);
        }
    }

    /// <summary>The submit (true) and close (false) buttons.</summary>
    public void RateGame(bool rate)
    {
        if (!rate || _rateMeStars == null || _rateMeStars.StarsCount < StoreStarsThreshold)
        {
            ShowOffer(false);
            return;
        }
        var opened = ExternalLinks.Open(StorePageUrl, "the store page");
        ShowOffer(false);
        // Rated only once the player has really been sent to the store; otherwise the offer may come again.
        if (opened)
            StorageModule.SetValue(WasRatedKey, 1);
        else
            Log.Warning("RateMe: the store page did not open; the game is not marked as rated.", this);
    }
}
