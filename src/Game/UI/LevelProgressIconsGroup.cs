using System.Numerics;
using Engine;
using Kestrel;
using Kestrel.UI.Core;

/// <summary>
/// The level header: "LEVEL n", one icon per stage of the level joined by connection lines, and the progress bar of
/// the stage being played. Icons grow while their stage runs and get a tick and a tint when it is done.
/// </summary>
public sealed class LevelProgressIconsGroup : HUDUIGroup
{
    public const float ActiveIconScale = 1.58f;
    private const float IconResizeDuration = 0.3f;
    private const float TickFadeDuration = 0.1f;

    /// <summary>One pre-placed icon of a stage kind (set when the scene is built).</summary>
    public sealed class LevelProgressIcon
    {
        /// <summary>The icon; on for the stages of the level, its size animated.</summary>
        public RectTransform? IconParent { get; set; }

        public GameObject? ConnectionLineLeft { get; set; }

        public GameObject? ConnectionLineRight { get; set; }

        /// <summary>The tick shown when the stage is done.</summary>
        public Image? CheckBoxImage { get; set; }

        /// <summary>Tinted to the blackout colour when the stage is done.</summary>
        public Image[] BlackoutImages { get; set; } = Array.Empty<Image>();

        public LevelConfigInfo.LevelStage LevelStage { get; set; }
    }

    private List<LevelProgressIcon> _levelProgressIcons = new();
    private Color _blackoutColor = new(0.6f, 0.6f, 0.6f, 1f);
    private Text? _levelText;
    private Image? _progressBarImage;
    private Text? _progressText;
    private LevelProgressIcon?[]? _activeIcons;
    private int _activeIconIndex = -1;
    private Vector2 _initialIconSize;

    /// <summary>The header card itself: texts over the scene keep clear of it.</summary>
    public RectTransform? Panel { get; set; }

    public List<LevelProgressIcon> LevelProgressIcons
    {
        get => _levelProgressIcons;
        set => _levelProgressIcons = value ?? new List<LevelProgressIcon>();
    }

    public Color BlackoutColor
    {
        get => _blackoutColor;
        set => _blackoutColor = value;
    }

    public Text? LevelText
    {
        get => _levelText;
        set => _levelText = value;
    }

    /// <summary>A filled image: its fill amount is the progress of the stage being played.</summary>
    public Image? ProgressBarImage
    {
        get => _progressBarImage;
        set => _progressBarImage = value;
    }

    public Text? ProgressText
    {
        get => _progressText;
        set => _progressText = value;
    }

    /// <summary>The icons of the current level's stages in stage order (empty before the first <see cref="ShowStages"/>).</summary>
    public IReadOnlyList<LevelProgressIcon?> ActiveIcons => _activeIcons ?? Array.Empty<LevelProgressIcon?>();

    /// <summary>Index of the stage being played; −1 before the first stage starts.</summary>
    public int ActiveIconIndex => _activeIconIndex;

    /// <summary>Rest size of an icon, taken at creation.</summary>
    public Vector2 InitialIconSize => _initialIconSize;

    public float Progress => _progressBarImage != null ? _progressBarImage.FillAmount : 0f;

    protected override void Awake()
    {
        base.Awake();
        if (_levelProgressIcons.Count == 0 || _levelProgressIcons[0].IconParent == null)
        {
            Log.Error("LevelProgressIconsGroup: no stage icons are set; the level header shows no stages.", this);
            return;
        }
        _initialIconSize = _levelProgressIcons[0].IconParent!.SizeDelta;
    }

    protected override void OnInitialize(bool visibleOnStart)
    {
        base.OnInitialize(visibleOnStart);
        RefreshLevelText();
    }

    protected override void BeforeShow()
    {
        base.BeforeShow();
        RefreshLevelText();
    }

    protected override void AfterHide()
    {
        base.AfterHide();
        if (_activeIcons is null)
            return;
        foreach (var icon in _activeIcons)
        {
            if (icon?.IconParent is { } rect && rect != null)
            {
                Tweens.Kill(rect);
                rect.SizeDelta = _initialIconSize;
            }
        }
    }

    protected override void Reset()
    {
        if (_progressBarImage != null)
            _progressBarImage.FillAmount = 0f;
        if (_progressText != null)
            _progressText.Value = "0%";
    }

    public void SetProgress(float progress)
    {
        if (_progressBarImage != null)
            _progressBarImage.FillAmount = progress;
        if (_progressText != null)
            _progressText.Value = PercentText.OfFraction(progress);
    }

    /// <summary>Switches on the icons of the level's stages in order, untinted and unticked, joined by lines.</summary>
    public void ShowStages(LevelConfigInfo.LevelStage[] stages)
    {
        ArgumentNullException.ThrowIfNull(stages);
        _activeIconIndex = -1;
        if (_activeIcons is null || _activeIcons.Length != stages.Length)
            _activeIcons = new LevelProgressIcon?[stages.Length];
        foreach (var icon in _levelProgressIcons)
            icon.IconParent?.GameObject.SetActive(false);

        for (var i = 0; i < stages.Length; i++)
        {
            var icon = FindIcon(stages[i]);
            _activeIcons[i] = icon;
            if (icon is null)
            {
                Log.Error($"LevelProgressIconsGroup: there is no icon for the stage {stages[i]}; it is left out of the header.", this);
                continue;
            }
            icon.IconParent?.GameObject.SetActive(true);
            if (icon.CheckBoxImage != null)
                icon.CheckBoxImage.Enabled = false;
            foreach (var image in icon.BlackoutImages)
            {
                if (image != null)
                    image.Color = Color.White;
            }
            icon.ConnectionLineLeft?.SetActive(true);
            icon.ConnectionLineRight?.SetActive(true);
        }

        if (_activeIcons.Length == 0)
            return;
        if (_activeIcons.Length == 1)
            _activeIcons[0]?.ConnectionLineRight?.SetActive(false);
        _activeIcons[0]?.ConnectionLineLeft?.SetActive(false);
        _activeIcons[^1]?.ConnectionLineRight?.SetActive(false);
    }

    /// <summary>Called as each stage starts: ticks and tints the stage that ended and enlarges the one starting.</summary>
    public void ShowNextActiveIcon()
    {
        SetProgress(0f);
        if (_activeIcons is null)
        {
            Log.Warning("LevelProgressIconsGroup: ShowNextActiveIcon before ShowStages; nothing to advance.", this);
            return;
        }
        int next;
        if (_activeIconIndex != -1)
        {
            if (_activeIconIndex < _activeIcons.Length && _activeIcons[_activeIconIndex] is { } done)
                MarkDone(done);
            next = _activeIconIndex + 1;
        }
        else
        {
            next = 0;
        }
        _activeIconIndex = next;
        if (next < _activeIcons.Length && _activeIcons[next]?.IconParent is { } rect)
            rect.TweenSizeDelta(_initialIconSize * ActiveIconScale, IconResizeDuration).SetEase(Ease.Linear);
    }

    private void MarkDone(LevelProgressIcon icon)
    {
        var check = icon.CheckBoxImage;
        if (icon.IconParent is { } rect)
        {
            rect.TweenSizeDelta(_initialIconSize, IconResizeDuration).SetEase(Ease.Linear).OnComplete(static c => ShowCheck(c as Image), check);
        }
        foreach (var image in icon.BlackoutImages)
        {
            if (image != null)
                image.TweenColor(_blackoutColor, IconResizeDuration);
        }
    }

    /// <summary>The done tick fades in once its icon is back to size.</summary>
    private static void ShowCheck(Image? check)
    {
        if (check == null || check.IsDestroyed)
            return;
        check.Color = new Color(1f, 1f, 1f, 0f);
        check.TweenFade(1f, TickFadeDuration).SetEase(Ease.Linear);
        check.Enabled = true;
    }

    private LevelProgressIcon? FindIcon(LevelConfigInfo.LevelStage stage)
    {
        foreach (var icon in _levelProgressIcons)
        {
            if (icon.LevelStage == stage)
                return icon;
        }
        return null;
    }

    private void RefreshLevelText()
    {
        if (_levelText != null)
            LocalizedText.Show(_levelText, static () => UiTexts.Format("LEVEL {0}", PlayerData.CurrentLevel));
    }
}
