/*
 * Builds a hidden ad screen and a hidden banner once in Awake, then only switches them on and off
 * and rewrites their texts. ShowFullScreen stores the ad, fills the texts and activates the
 * screen; Update then polls that ad each frame through Refresh until HideFullScreen clears it.
 * Button presses go back to the stored ad, which decides what happens; the screen stays up until
 * HideFullScreen is called. The show and hide methods need the objects that Build creates, so
 * Awake must have run first.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Kestrel;

/// <summary>
/// Draws the in-game ad network's ads on a UI canvas above everything else: a full-screen ad screen (an
/// interstitial with a close button after its delay, a rewarded video with a countdown to the reward) that takes
/// every pointer event while open, and the 320 × 50 banner at the bottom centre.
/// </summary>
public class CanvasAdScreenPresenter : Behaviour, IAdScreenPresenter
{
    /// <summary>Above every game canvas.</summary>
    public const int SortOrder = 30000;

    private static readonly Color _backdrop = new(0.06f, 0.07f, 0.10f, 0.96f);
    private static readonly Color _creative = new(0.16f, 0.55f, 0.78f, 1f);
    private static readonly Color _bannerColor = new(0.93f, 0.73f, 0.20f, 1f);

    private GameObject? _fullScreen;
    private Text? _title;
    private Text? _countdown;
    private GameObject? _closeButton;
    private Button? _creativeButton;
    private GameObject? _banner;
    private FullScreenAd? _ad;
    /// <summary>
    /// What the countdown and close button last displayed, compared in Refresh. The -1 means
    /// nothing has been drawn yet for this ad.
    /// </summary>
    private int _shownSeconds = -1;
    private bool _shownClosable;
    private bool _shownRewarded;

    /// <summary>The ad on screen, or null.</summary>
    public FullScreenAd? Current => _ad;

    /// <summary>The close button's object (for scripted input and tests).</summary>
    public GameObject? CloseButton => _closeButton;

    public GameObject? BannerObject => _banner;

    public string CountdownText => _countdown?.Value ?? string.Empty;

    /// <summary>Builds the presenter on its own persistent object with a top-most canvas.</summary>
    public static CanvasAdScreenPresenter Create()
    {
        var go = new GameObject("AdScreens");
        EngineObject.DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        return go.AddComponent<CanvasAdScreenPresenter>();
    }

    protected override void Awake() => Build();

    /// <summary>
    /// Creates the whole hierarchy once. Full screen, close button and banner start inactive, so
    /// nothing is drawn until an ad calls for it.
    /// </summary>
    private void Build()
    {
        GameObject.GetOrAddRectTransform();
        var fullRect = GameObject.CreateUiChild("FullScreenAd", active: false);
        fullRect.StretchToParent();
        _fullScreen = fullRect.GameObject;
        _fullScreen.AddComponent<Image>().Color = _backdrop;

        var creative = _fullScreen.CreateUiChild("Creative");
        // Anchors are fractions of the parent and the offsets are zero, so the creative scales
        // with the screen: 0.08 to 0.92 is 84% of the width, 0.2 to 0.8 is 60% of the height.
        creative.AnchorMin = new Vector2(0.08f, 0.2f);
        creative.AnchorMax = new Vector2(0.92f, 0.8f);
        creative.OffsetMin = Vector2.Zero;
        creative.OffsetMax = Vector2.Zero;
        creative.GameObject.AddComponent<Image>().Color = _creative;
        _creativeButton = creative.GameObject.AddComponent<Button>();
        // The lambda reads _ad at press time, so this one button serves each ad in turn and does
        // nothing once _ad is null.
        _creativeButton.OnClick.AddListener(() => _ad?.Click());

        _title = Label(creative.GameObject, "Title", new Vector2(0.05f, 0.55f), new Vector2(0.95f, 0.95f), 40f);
        _countdown = Label(_fullScreen, "Countdown", new Vector2(0.1f, 0.05f), new Vector2(0.9f, 0.17f), 30f);

        var close = _fullScreen.CreateUiChild("Close", active: false);
        // Both anchors and the pivot sit on the top right corner, so the size stays 88 × 88 and
        // the negative position moves the button 16 units inwards.
        close.AnchorMin = close.AnchorMax = new Vector2(1f, 1f);
        close.Pivot = new Vector2(1f, 1f);
        close.SizeDelta = new Vector2(88f, 88f);
        close.AnchoredPosition = new Vector2(-16f, -16f);
        close.GameObject.AddComponent<Image>().Color = Color.White;
        close.GameObject.AddComponent<Button>().OnClick.AddListener(() => _ad?.Close());
        var cross = Label(close.GameObject, "X", Vector2.Zero, Vector2.One, 48f);
        cross.Color = Color.Black;
        cross.Value = "X";
        _closeButton = close.GameObject;

        var banner = GameObject.CreateUiChild("Banner", active: false);
        banner.AnchorMin = banner.AnchorMax = new Vector2(0.5f, 0f);
        banner.Pivot = new Vector2(0.5f, 0f);
        banner.AnchoredPosition = Vector2.Zero;
        banner.SizeDelta = new Vector2(320f, 50f);
        banner.GameObject.AddComponent<Image>().Color = _bannerColor;
        var bannerText = Label(banner.GameObject, "Text", Vector2.Zero, Vector2.One, 22f);
        bannerText.Color = Color.Black;
        bannerText.Value = "Ad · " + AdMediationSdk.NetworkName;
        _banner = banner.GameObject;
    }

    /// <summary>
    /// Adds a centred white text that fills the given anchor area of its parent.
    /// </summary>
    private static Text Label(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, float size)
    {
        var rt = parent.CreateUiChild(name);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        var text = rt.GameObject.AddComponent<Text>();
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        // Labels lie over the buttons; as raycast targets they would catch the presses meant for
        // the creative or the close button.
        text.RaycastTarget = false;
        return text;
    }

    public void ShowFullScreen(FullScreenAd ad)
    {
        _ad = ad;
        // Forces the next Refresh to write. Without it, an ad starting with the same seconds and
        // flags as the last one would keep the old text, even if its kind differs.
        _shownSeconds = -1;
        _title!.Value = ad.Kind == FullScreenAdKind.Rewarded ? "Rewarded video\n" + AdMediationSdk.NetworkName : "Advertisement\n" + AdMediationSdk.NetworkName;
        // Runs after _ad is set, because it reads it, and before activation, so the screen doesn't
        // appear with the previous ad's countdown.
        Refresh();
        _fullScreen!.SetActive(true);
    }

    public void HideFullScreen(FullScreenAd ad)
    {
        // A late hide for an ad that has since been replaced must not close the current one.
        if (!ReferenceEquals(_ad, ad))
            return;
        _ad = null;
        _fullScreen!.SetActive(false);
    }

    public void BannerChanged(BannerAd banner) => _banner?.SetActive(banner.OnScreen);

    protected override void Update()
    {
        if (_ad is not null)
            Refresh();
    }

    /// <summary>Updates the countdown and the close button only when what they show changes.</summary>
    private void Refresh()
    {
        var ad = _ad!;
        // Rounds up, so 4.2 seconds left shows 5, and 0 appears only when no time remains.
        var seconds = (int)MathF.Ceiling(ad.SecondsRemaining);
        var closable = ad.CanClose;
        var rewarded = ad.RewardEarned;
        if (seconds == _shownSeconds && closable == _shownClosable && rewarded == _shownRewarded)
            return;
        _shownSeconds = seconds;
        _shownClosable = closable;
        _shownRewarded = rewarded;
        _closeButton!.SetActive(closable);
        // The order of the arms matters: an earned reward is tested before the plain rewarded
        // countdown, and a closable ad of another kind shows no text.
        _countdown!.Value = ad.Kind switch
        {
            FullScreenAdKind.Rewarded when rewarded => "Reward earned - you can close the video",
            FullScreenAdKind.Rewarded => Countdown(_rewardIn, "Reward in ", seconds),
            _ when closable => string.Empty,
            _ => Countdown(_closeIn, "You can close this ad in ", seconds),
        };
    }

    // The countdown texts of the usual lengths, made once each: a showing ad changes its text every second.
    private static readonly string?[] _rewardIn = new string?[61];
    private static readonly string?[] _closeIn = new string?[61];

    /// <summary>
    /// Each array must be used with one prefix only, since the slot is chosen by seconds alone.
    /// Seconds 0 to 60 are formatted once and kept, so 12 gives "Reward in 12 s" from slot 12; 75
    /// is outside the array and is formatted on each call.
    /// </summary>
    private static string Countdown(string?[] made, string prefix, int seconds)
    {
        if (seconds < 0 || seconds >= made.Length)
            return prefix + seconds.ToString(CultureInfo.InvariantCulture) + " s";
        return made[seconds] ??= prefix + seconds.ToString(CultureInfo.InvariantCulture) + " s";
    }
}
