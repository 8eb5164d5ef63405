using Engine;
using Kestrel;

/// <summary>
/// The end of a level's stages. With a rolling stage the shelf room slides into view, the clean carpet moves to
/// the rolling spot and sparkles, the player rolls it up with an upward swipe, and it flashes and goes into its
/// slot on the shelf; without one the carpet slides out of view. Either way the level number advances here, and
/// milestone levels are reported to install attribution.
/// </summary>
public sealed partial class RollCarpetGameState : GameState
{
    /// <summary>Levels whose reaching is reported to install attribution.</summary>
    public static readonly int[] AttributionMilestones = { 50, 80, 100, 150, 200 };

    public const string ReachedLevelEventPrefix = "reached_level_";

    /// <summary>Shortest gap between two haptic pulses of the swipe, seconds.</summary>
    public const float VibrationMinInterval = 0.1f;

    /// <summary>How far a carpet slides along −x when the level has no rolling stage, and how long it takes.</summary>
    public const float SlideOutDistance = 30f;
    public const float SlideOutTime = 0.3f;

    private const float SoundVolume = SoundLevels.Effect;

    private GameObject? _shelfRoomObject;
    private Transform? _shelfPositionPlaceholder;
    private Transform? _carpetStartRollPositionPlaceholder;
    private Transform[] _carpetShelfPositionTargets = System.Array.Empty<Transform>();
    private GameObject[] _stubCarpets = System.Array.Empty<GameObject>();
    private GameObject? _carpetShelveAnimationParent;
    private LevelProgressIconsGroup? _levelInfoUIGroup;
    private AudioClip? _carpetShelvedSound;
    private AudioClip? _carpetRollPrepareSound;
    private AudioClip? _rollSound;
    private AudioClip? _flashSound;
    private Camera? _gameCamera;
    private float _lastVibrationTime;

    /// <summary>The room with the shelf.</summary>
    public GameObject? ShelfRoomObject { get => _shelfRoomObject; set => _shelfRoomObject = value; }

    /// <summary>Where the shelf room stands when shown (its x is used).</summary>
    public Transform? ShelfPositionPlaceholder { get => _shelfPositionPlaceholder; set => _shelfPositionPlaceholder = value; }

    /// <summary>Where, and turned how, the carpet is rolled.</summary>
    public Transform? CarpetStartRollPositionPlaceholder { get => _carpetStartRollPositionPlaceholder; set => _carpetStartRollPositionPlaceholder = value; }

    /// <summary>The shelf slots, slot 0 first.</summary>
    public Transform[] CarpetShelfPositionTargets
    {
        get => _carpetShelfPositionTargets;
        set => _carpetShelfPositionTargets = value ?? System.Array.Empty<Transform>();
    }

    /// <summary>Decorative rolled carpets already on the shelf, one per slot.</summary>
    public GameObject[] StubCarpets
    {
        get => _stubCarpets;
        set => _stubCarpets = value ?? System.Array.Empty<GameObject>();
    }

    /// <summary>The pivot that carries a rolled carpet onto the shelf.</summary>
    public GameObject? CarpetShelveAnimationParent { get => _carpetShelveAnimationParent; set => _carpetShelveAnimationParent = value; }

    public LevelProgressIconsGroup? LevelInfoUIGroup { get => _levelInfoUIGroup; set => _levelInfoUIGroup = value; }

    public AudioClip? CarpetShelvedSound { get => _carpetShelvedSound; set => _carpetShelvedSound = value; }

    public AudioClip? CarpetRollPrepareSound { get => _carpetRollPrepareSound; set => _carpetRollPrepareSound = value; }

    /// <summary>Kept with the scene set-up; no step plays it.</summary>
    public AudioClip? RollSound { get => _rollSound; set => _rollSound = value; }

    public AudioClip? FlashSound { get => _flashSound; set => _flashSound = value; }

    /// <summary>The main camera; found at creation when not set.</summary>
    public Camera? GameCamera { get => _gameCamera; set => _gameCamera = value; }

    protected override void Awake() => _gameCamera ??= Camera.Main;

    protected override void OnStateActivated(LevelData levelData)
    {
        if (levelData.HasStage(LevelConfigInfo.LevelStage.Rolling))
        {
            _lastVibrationTime = -100f;
            _levelInfoUIGroup?.ShowNextActiveIcon();
            StartCoroutine(ShelveCarpets(levelData));
            return;
        }
        if (levelData.InstantiatedCarpets.Count > 0 && levelData.InstantiatedCarpets[0] is { IsDestroyed: false } carpet)
        {
            var t = carpet.Transform;
            t.DOMoveX(t.Position.X - SlideOutDistance, SlideOutTime).SetEase(Ease.Linear);
        }
        UpdateCurrentLevel();
        _stateFinished = true;
    }

    /// <summary>Advances the level and reports the milestone levels to install attribution.</summary>
    public static void UpdateCurrentLevel()
    {
        PlayerData.IncreaseCurrentLevel();
        var level = PlayerData.CurrentLevel;
        if (Array.IndexOf(AttributionMilestones, level) >= 0)
        {
            var name = ReachedLevelEventPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (ServiceProvider.Analytics is { } analytics)
                analytics.SendEventToAttribution(name);
            else
                Log.Warning($"RollCarpetGameState: no analytics service; \"{name}\" is not reported.");
        }
    }

    /// <summary>One light haptic pulse, at most every <see cref="VibrationMinInterval"/> seconds.</summary>
    public void Vibrate() => VibrateNoHaptics();

    public void VibrateNoHaptics()
    {
        var now = (float)Time.GameTime;
        if (now - _lastVibrationTime <= VibrationMinInterval)
            return;
        Haptics.LightImpact();
        _lastVibrationTime = now;
    }

    /// <summary>Offered with the haptics; a light pulse has nothing to stop.</summary>
    public void StopVibrate()
    {
    }
}
