using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Kestrel;
using Kestrel.UI.Core;

/// <summary>
/// The end of a completed level (the level number has already advanced): the win sound, the skin bar filling by
/// the level's step, the rewarded video that adds four steps, the one that collects a full bar's skin, then the
/// shelf moving out of view with the level's carpets, and the rating offer on its level.
/// </summary>
public sealed class FinishScreenGameState : GameState
{
    public const string RateMeLevelRemoteConfigKey = "rate_me_level";
    public const string FillValuesRemoteConfigKey = "skin_bar_filling";

    internal const string DefaultFillValues = "0.25;0.1;0.08;0.05";
    internal const int DefaultRateMeLevel = 4;

    /// <summary>How far the shelf room moves along x to leave the view, and how long it takes.</summary>
    public const float ShelfMoveOutDistance = 30f;
    public const float ShelfMoveOutTime = 0.5f;

    /// <summary>Scale of the skin icon and the video button on screens shaped like a tablet held sideways.</summary>
    public const float TabletIconScale = 0.7f;

    private const float WinSoundVolume = SoundLevels.Effect;
    private const float PauseBeforeFill = 0.5f;

    // A bar this close to full counts as full: float steps such as twenty 0.05s add up to a hair below 1.
    private const float FullTolerance = 1e-4f;

    private static readonly float[] _defaultFillValues = { 0.25f, 0.1f, 0.08f, 0.05f };

    private FinishLevelRVUIGroup? _finishLevelRVUIGroup;
    private FinishedLevelInfoUIGroup? _finishedLevelInfoUIGroup;
    private GameObject? _shelfObject;
    private GameObject? _vacuumCleanerIconParent;
    private GameObject? _rvButton;
    private AudioClip? _winSound;
    private bool _rvWatched;
    private bool _rvGetCleanerWatched;
    private bool _rvSkipped;
    private FinishLevelScreen? _finishLevelScreen;
    private LevelData? _levelData;
    private float[] _fillValues = (float[])_defaultFillValues.Clone();
    private BaseRemoteConfigProvider? _subscribedRemote;

    public FinishLevelRVUIGroup? FinishLevelRVUIGroup { get => _finishLevelRVUIGroup; set => _finishLevelRVUIGroup = value; }

    public FinishedLevelInfoUIGroup? FinishedLevelInfoUIGroup { get => _finishedLevelInfoUIGroup; set => _finishedLevelInfoUIGroup = value; }

    /// <summary>The shelf room that holds the shelved carpets.</summary>
    public GameObject? ShelfObject { get => _shelfObject; set => _shelfObject = value; }

    public GameObject? VacuumCleanerIconParent { get => _vacuumCleanerIconParent; set => _vacuumCleanerIconParent = value; }

    public GameObject? RvButton { get => _rvButton; set => _rvButton = value; }

    public AudioClip? WinSound { get => _winSound; set => _winSound = value; }

    /// <summary>The finish screen built at creation.</summary>
    public FinishLevelScreen? Screen => _finishLevelScreen;

    /// <summary>The skin-bar steps in use.</summary>
    public IReadOnlyList<float> FillValues => _fillValues;

    protected override void Awake()
    {
        // Before the screen is registered: its show transitions take the scale they find as the one to show at.
        if (DeviceChecker.IpadOrTablet())
        {
            var small = new Vector3(TabletIconScale);
            if (_vacuumCleanerIconParent is not null)
                _vacuumCleanerIconParent.Transform.LocalScale = small;
            if (_rvButton is not null)
                _rvButton.Transform.LocalScale = small;
        }
        if (_finishLevelRVUIGroup is null || _finishedLevelInfoUIGroup is null)
        {
            Log.Error("FinishScreenGameState: the finish screen's groups are not set; finished levels show no screen.", this);
        }
        else
        {
            _finishLevelScreen = new FinishLevelScreen(_finishLevelRVUIGroup, _finishedLevelInfoUIGroup);
            HUDScreenManager.Instance.RegisterHUDScreen(_finishLevelScreen, false);
            _finishLevelScreen.RVWatched += RVWatched;
            _finishLevelScreen.RVGetCleanerWatched += RVGetCleanerWatched;
            _finishLevelScreen.RVSkipped += RVSkipped;
        }
        var remote = ServiceProvider.RemoteConfig;
        if (remote is not null)
        {
            remote.AddDefaultParameter(FillValuesRemoteConfigKey, DefaultFillValues);
            remote.AddDefaultParameter(RateMeLevelRemoteConfigKey, DefaultRateMeLevel);
        }
        UpdateRemoteConfigValues();
        if (remote is not null)
        {
            remote.FetchComplete += UpdateRemoteConfigValues;
            _subscribedRemote = remote;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribedRemote is not null)
            _subscribedRemote.FetchComplete -= UpdateRemoteConfigValues;
    }

    /// <summary>Reads the skin-bar steps; anything but a list of finite, non-negative numbers gives the defaults.</summary>
    public void UpdateRemoteConfigValues()
    {
        try
        {
            var text = ServiceProvider.RemoteConfig?.GetParameter(FillValuesRemoteConfigKey)
                ?? throw new FormatException($"remote value \"{FillValuesRemoteConfigKey}\" is missing");
            var pieces = text.Split(';');
            var values = new float[pieces.Length];
            for (var i = 0; i < pieces.Length; i++)
            {
                var value = float.Parse(pieces[i], NumberStyles.Float, CultureInfo.InvariantCulture);
                // A NaN, infinite or negative step would be stored as the player's skin progress.
                if (!float.IsFinite(value) || value < 0f)
                    throw new FormatException($"\"{pieces[i]}\" is not a usable step");
                values[i] = value;
            }
            _fillValues = values;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Log.Error($"FinishScreenGameState: remote value \"{FillValuesRemoteConfigKey}\" is not a list of steps ({e.Message}); using the default.");
            Log.Exception(e);
            CrashReporter.ReportNonFatal(e);
            _fillValues = (float[])_defaultFillValues.Clone();
        }
    }

    public void RVWatched() => _rvWatched = true;

    public void RVGetCleanerWatched() => _rvGetCleanerWatched = true;

    /// <summary>A skip counts only while an offer is showing: taps made to hurry the bar answer nothing.</summary>
    public void RVSkipped()
    {
        if (_offerShowing)
            _rvSkipped = true;
    }

    private bool _offerShowing;

    /// <summary>Shows or hides an offer; a skip from before it appeared is forgotten.</summary>
    private void ShowOffer(bool collect, bool show)
    {
        _rvSkipped = false;
        _offerShowing = show;
        if (collect)
            _finishLevelRVUIGroup?.ShowGetCleanerRVButton(show);
        else
            _finishLevelRVUIGroup?.ShowRVButton(show);
    }

    protected override void OnStateActivated(LevelData levelData)
    {
        _rvWatched = false;
        _rvGetCleanerWatched = false;
        _rvSkipped = false;
        _offerShowing = false;
        _finishLevelRVUIGroup?.ShowGetCleanerRVButton(false);
        _finishLevelRVUIGroup?.ShowRVButton(false);
        HUDScreenManager.Instance.ShowScreen<FinishLevelScreen>();
        _levelData = levelData;
        StartCoroutine(StateCoroutine());
    }

    /// <summary>The level's rating level: "rate_me_level" as an integer, 4 when it is not one.</summary>
    public static int RateMeLevel()
    {
        var text = ServiceProvider.RemoteConfig?.GetParameter(RateMeLevelRemoteConfigKey);
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) ? level : DefaultRateMeLevel;
    }

    private IEnumerator StateCoroutine()
    {
        AudioController.PlaySound(_winSound, StreamGroup.FX, WinSoundVolume);
        var step = _fillValues[Math.Min(PlayerData.OpenedSkinsNum, _fillValues.Length - 1)];
        var start = PlayerData.CurrentSkinProgress;
        var target = AddProgress(start, step);
        PlayerData.CurrentSkinProgress = target;
        yield return WaitForSeconds.Of(PauseBeforeFill);

        var allOpen = PlayerData.OpenAllSkins();
        if (!allOpen)
        {
            _finishedLevelInfoUIGroup?.ShowVacuumCleanerIcon();
            if (_finishLevelScreen is not null)
                yield return _finishLevelScreen.FillSkinProgress(target, start);
        }

        if (allOpen)
        {
            _finishLevelRVUIGroup?.ShowContinueText();
            yield return WaitForClick();
        }
        else if (target == 1f)
        {
            PlayerData.OpenedSkinsNum += 1;
            yield return GetCleanerRvButton();
        }
        else
        {
            ShowOffer(collect: false, show: true);
            while (!_rvWatched && !_rvSkipped)
                yield return null;
            _offerShowing = false;
            if (_rvWatched)
            {
                ShowOffer(collect: false, show: false);
                start = PlayerData.CurrentSkinProgress;
                target = AddProgress(start, 4f * step);
                PlayerData.CurrentSkinProgress = target;
                if (_finishLevelScreen is not null)
                    yield return _finishLevelScreen.FillSkinProgress(target, start);
                if (target == 1f)
                {
                    PlayerData.OpenedSkinsNum += 1;
                    yield return GetCleanerRvButton();
                }
            }
        }
        EndLevel();
    }

    /// <summary>The bar is full: offers the video that collects the skin; skipping it starts the bar again.</summary>
    private IEnumerator GetCleanerRvButton()
    {
        ShowOffer(collect: true, show: true);
        while (!_rvGetCleanerWatched && !_rvSkipped)
            yield return null;
        _offerShowing = false;
        if (!_rvGetCleanerWatched)
        {
            PlayerData.CurrentSkinProgress = 0f;
            PlayerData.SetNextSkin();
            yield break;
        }
        ShowOffer(collect: true, show: false);
        PlayerData.OpenNextSkin();
        _finishLevelRVUIGroup?.ShowContinueText();
        yield return WaitForClick();
    }

    /// <summary>
    /// Waits for a frame with a click. The finish screen lays its skip area over the whole view, above the game's
    /// input receiver, so a click the skip area took counts as well; otherwise the prompt would wait forever.
    /// </summary>
    private static IEnumerator WaitForClick()
    {
        while (InputController.Instance is not { WasClick: true } && !PointerInput.Instance.WasClickThisFrame)
            yield return null;
    }

    private void EndLevel()
    {
        if (_levelData is not null)
            _carpetsLeaving.AddRange(_levelData.InstantiatedCarpets);
        if (_shelfObject is not null)
        {
            var shelf = _shelfObject.Transform;
            shelf.TweenMoveX(shelf.Position.X + ShelfMoveOutDistance, ShelfMoveOutTime)
                .OnComplete(_destroyLeavingCarpets ??= DestroyLeavingCarpets);
        }
        else
        {
            DestroyLeavingCarpets();
        }
        if (PlayerData.CurrentLevel == RateMeLevel())
        {
            if (RateMe.Instance is { } rateMe)
                rateMe.ShowOffer(true);
        }
        _stateFinished = true;
    }

    // The carpets of finished levels, kept until the shelf has moved out with them; reused level after level.
    private readonly List<Carpet> _carpetsLeaving = new();
    private Action? _destroyLeavingCarpets;

    private void DestroyLeavingCarpets()
    {
        foreach (var carpet in _carpetsLeaving)
        {
            if (carpet != null && !carpet.IsDestroyed)
                Destroy(carpet.GameObject);
        }
        _carpetsLeaving.Clear();
    }

    private static float AddProgress(float start, float step)
    {
        var target = Math.Min(start + step, 1f);
        return target >= 1f - FullTolerance ? 1f : target;
    }
}
