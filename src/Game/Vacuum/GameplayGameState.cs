using System.Collections;
using System.Numerics;
using Engine;
using Kestrel;
using Kestrel.UI.Core;

/// <summary>
/// The vacuuming state. For a level with a vacuuming stage it brings the cleaner onto the carpet the preparation
/// laid out and lets the player clean; it measures the cleaned share of the carpet by counting texels of the
/// accumulated cleaning texture (the silhouette once, then only the window under the cleaner's plane, each carpet
/// texel once), answers progress with the HUD bar, haptics and floating texts, and ends the carpet when more than
/// 99 % is clean with every small item swallowed, or when a lose part has fallen onto the carpet.
/// </summary>
public sealed partial class GameplayGameState : GameState, ILosableGameState
{
    /// <summary>Texels per side of every dirt texture.</summary>
    public const int DirtPlaneTextureSize = 512;

    /// <summary>Seconds between haptic pulses.</summary>
    public const float VibrationMinInterval = 0.05f;

    /// <summary>World units along x by which the objects slide in.</summary>
    public const float Carpet3dObjectsOfffset = 30f;

    /// <summary>Seconds the clean carpet stays in view, with its shine sweep, before a window or an ad may cover it.</summary>
    public const float CleanCarpetHold = 0.9f;

    public const float ShineSweepTime = 0.8f;

    public static readonly string[] PraiseTexts = { "Awesome", "Neat", "Oh Wow", "Perfect", "Nice!", "Spotless!", "Sweet!" };

    private DirtRenderTextureHelper? _renderDirtTextureHelper;
    private VacuumCleanerController? _vacuumCleaner;
    private Transform? _vacuumCleanerTargetPosition;
    private Transform? _vacuumCleanerInstantiatePosition;
    private PrepareDirtMaskCamera? _prepareDirtMaskCamera;
    private GameObject? _stainsPlane;
    private Transform? _dirtPlane;
    private Transform? _carpet3dObjectsParent;
    private SpriteRenderer[] _smallItems = System.Array.Empty<SpriteRenderer>();
    private Camera? _uiCamera;
    private Camera? _gameCamera;
    private Canvas? _mainUICanvas;
    private CameraCallbacks? _mainCameraCallbacks;
    private SettingsButtonUIGroup? _settingsButtonUIGroup;
    private LevelProgressIconsGroup? _levelInfoUIGroup;
    private Text? _poppingProgressText;
    private Text? _poppingPraiseText;
    private AudioClip?[] _loseLiqudSounds = System.Array.Empty<AudioClip?>();
    private float _levelObjectsMoveTime = 0.5f;

    private readonly AnalyticsParameters _levelEndParameters = new(4);
    private readonly List<Rigidbody> _bodiesScratch = new();
    private readonly bool[] _pixelsTransparency = new bool[DirtPlaneTextureSize * DirtPlaneTextureSize];
    private Renderer? _dirtPlaneRenderer;
    private Carpet? _currentCarpet;
    private LevelData? _currentLevelData;
    private Color32[] _dirtMaskTexturePixels = System.Array.Empty<Color32>();
    private Texture2D? _dirtTexture;
    private List<GameObject> _objectsOnCarpet = new();
    private GameplayScreen? _gameplayScreen;
    private float _lastVibrationTime = -10f;
    private int _fallObjectsLayer;
    private int _transparentPixelsNum;
    private bool _wasFirstStart;
    private bool _asyncGpuReadbackAvailable = true;
    private bool _capturePixelsSync;
    private bool _subscribed;

    // ---- Scene set-up ---------------------------------------------------------------------------------------

    public DirtRenderTextureHelper? RenderDirtTextureHelper { get => _renderDirtTextureHelper; set => _renderDirtTextureHelper = value; }

    public VacuumCleanerController? VacuumCleaner { get => _vacuumCleaner; set => _vacuumCleaner = value; }

    /// <summary>Height and orientation of the cleaner while it cleans.</summary>
    public Transform? VacuumCleanerTargetPosition { get => _vacuumCleanerTargetPosition; set => _vacuumCleanerTargetPosition = value; }

    /// <summary>Where the cleaner parks (its x) after a carpet.</summary>
    public Transform? VacuumCleanerInstantiatePosition { get => _vacuumCleanerInstantiatePosition; set => _vacuumCleanerInstantiatePosition = value; }

    public PrepareDirtMaskCamera? PrepareDirtMaskCamera { get => _prepareDirtMaskCamera; set => _prepareDirtMaskCamera = value; }

    public GameObject? StainsPlane { get => _stainsPlane; set => _stainsPlane = value; }

    /// <summary>The dirt overlay; its renderer's bounds map world positions to texels.</summary>
    public Transform? DirtPlane { get => _dirtPlane; set => _dirtPlane = value; }

    /// <summary>Container of the objects standing on the carpet.</summary>
    public Transform? Carpet3dObjectsParent { get => _carpet3dObjectsParent; set => _carpet3dObjectsParent = value; }

    public SpriteRenderer[] SmallItems { get => _smallItems; set => _smallItems = value ?? System.Array.Empty<SpriteRenderer>(); }

    public Camera? UiCamera { get => _uiCamera; set => _uiCamera = value; }

    public Camera? GameCamera { get => _gameCamera; set => _gameCamera = value; }

    public Canvas? MainUICanvas { get => _mainUICanvas; set => _mainUICanvas = value; }

    public CameraCallbacks? MainCameraCallbacks { get => _mainCameraCallbacks; set => _mainCameraCallbacks = value; }

    public SettingsButtonUIGroup? SettingsButtonUIGroup { get => _settingsButtonUIGroup; set => _settingsButtonUIGroup = value; }

    public LevelProgressIconsGroup? LevelInfoUIGroup { get => _levelInfoUIGroup; set => _levelInfoUIGroup = value; }

    /// <summary>Template of the floating percentage text (an inactive label under the canvas).</summary>
    public Text? PoppingProgressText { get => _poppingProgressText; set => _poppingProgressText = value; }

    /// <summary>Template of the floating praise text.</summary>
    public Text? PoppingPraiseText { get => _poppingPraiseText; set => _poppingPraiseText = value; }

    public AudioClip?[] LoseLiquidSounds { get => _loseLiqudSounds; set => _loseLiqudSounds = value ?? System.Array.Empty<AudioClip?>(); }

    /// <summary>Seconds of the cleaner's move to its parking x.</summary>
    public float LevelObjectsMoveTime { get => _levelObjectsMoveTime; set => _levelObjectsMoveTime = value; }

    /// <summary>Count through asynchronous reads; cleared for the rest of the run after a failed one.</summary>
    public bool AsyncGpuReadbackAvailable { get => _asyncGpuReadbackAvailable; set => _asyncGpuReadbackAvailable = value; }

    // ---- State ---------------------------------------------------------------------------------------------

    /// <summary>The current level was lost in this state.</summary>
    public bool WasLose { get; private set; }

    /// <summary>Clean carpet texels counted so far for the current carpet.</summary>
    public int TransparentPixelsNum => _transparentPixelsNum;

    /// <summary>Carpet texels of the current carpet (the divisor of the progress).</summary>
    public int StartOpaquePixelsNum { get; private set; }

    /// <summary>Whether counting reads the texture synchronously before each main-camera render.</summary>
    public bool CapturePixelsSync => _capturePixelsSync;

    public GameplayScreen? GameplayScreen => _gameplayScreen;

    /// <summary>The objects standing on the carpet being cleaned.</summary>
    public IReadOnlyList<GameObject> ObjectsOnCarpet => _objectsOnCarpet;

    /// <summary>The latest floating texts shown (for tests and diagnostics), newest last.</summary>
    public List<string> ShownTexts { get; } = new(ShownTextsKept);

    /// <summary>How many of the latest floating texts <see cref="ShownTexts"/> keeps.</summary>
    public const int ShownTextsKept = 64;

    protected override void Awake()
    {
        if (_settingsButtonUIGroup is not null && _levelInfoUIGroup is not null)
        {
            _gameplayScreen = new GameplayScreen(_settingsButtonUIGroup, _levelInfoUIGroup);
            HUDScreenManager.Instance.RegisterHUDScreen(_gameplayScreen, false);
        }
        _fallObjectsLayer = Layers.NameToLayer("FailObjectsFallTrigger");
        _dirtPlaneRenderer = _dirtPlane?.GetComponent<Renderer>();
        if (_mainCameraCallbacks is not null)
        {
            _mainCameraCallbacks.CameraPreRenderCallback += OnMainCameraPreRender;
            _subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed && _mainCameraCallbacks is not null)
            _mainCameraCallbacks.CameraPreRenderCallback -= OnMainCameraPreRender;
    }

    protected override void OnStateActivated(LevelData levelData)
    {
        if (!levelData.HasStage(LevelConfigInfo.LevelStage.Vacuuming))
        {
            _stateFinished = true;
            return;
        }
        _vacuumCleaner?.SetCurrentNozzleSkin();
        _currentLevelData = levelData;
        WasLose = false;
        _lastVibrationTime = -10f;
        _levelInfoUIGroup?.ShowNextActiveIcon();
        StartCoroutine(PlayLevel());
    }

    private IEnumerator PlayLevel()
    {
        var level = _currentLevelData!;
        if (level.InstantiatedCarpets.Count == 0)
        {
            Log.Error("GameplayGameState: the level has no carpet to clean; finishing the stage.", this);
            _stateFinished = true;
            yield break;
        }
        _currentCarpet = level.InstantiatedCarpets[0];
        var startTime = Time.GameTime;
        yield return PlayCarpet(level.LevelConfig.CarpetsInLevel[0], 0);
        _vacuumCleaner?.Reset();

        var payload = _levelEndParameters.Clear().Set("Level_id", PlayerData.CurrentLevel);
        if (WasLose)
        {
            payload.Set("level_section", 0);
            GameAnalytics.SendEvent("Level_defeat", payload);
        }
        else
        {
            payload.Set("Num_of_carpets", level.LevelConfig.CarpetsInLevel.Length);
            payload.Set("Time", (int)(Time.GameTime - startTime));
            GameAnalytics.SendEvent("Level_Victory", payload);
            // The clean carpet's moment: a shine sweeps over it and it stays in view before any card or ad covers it.
            _currentCarpet.SweepShine(ShineSweepTime);
            yield return WaitForSeconds.Of(CleanCarpetHold);
            if (level.HasStage(LevelConfigInfo.LevelStage.FoamShooting) || level.HasStage(LevelConfigInfo.LevelStage.Rolling))
                yield return StageCompletePrompt.ShowAndWait(this);
        }
        if (WasLose)
            _stainsPlane?.SetActive(false);
        _wasFirstStart = true;
        _stateFinished = true;
    }

    private IEnumerator PlayCarpet(CarpetConfigInfo carpetData, int carpetIndex)
    {
        var carpet = _currentCarpet!;
        var cleaner = _vacuumCleaner!;
        var container = _carpet3dObjectsParent;

        // Arrival: the objects slide in from the side and the cleaner comes onto the carpet.
        Place3DObjects(carpetData, carpet);
        container?.TweenMoveX(container.Position.X - Carpet3dObjectsOfffset, 0.3f).SetEase(Ease.Linear);
        if (!_wasFirstStart)
            cleaner.ReturnToInitialPosition(0.3f);
        if (_vacuumCleanerTargetPosition is not null)
            cleaner.Transform.TweenRotation(_vacuumCleanerTargetPosition.Rotation, 0.3f);
        cleaner.OnVacuumClenerStartNewRound();
        var height = _vacuumCleanerTargetPosition?.Position.Y ?? cleaner.Transform.Position.Y;
        var carpetPosition = carpet.Transform.Position;
        yield return cleaner.Transform.TweenMove(new Vector3(carpetPosition.X, height, carpetPosition.Z), 0.3f).SetEase(Ease.Linear).WaitForCompletion();

        // Cleaning starts: the objects feel physics, the cleaning camera runs, the silhouette is counted once.
        SetObjectsKinematic(false, skipFallTriggers: true);
        if (_renderDirtTextureHelper is not null)
            _renderDirtTextureHelper.Enabled = true;
        ReadMask();
        _dirtTexture = new Texture2D(DirtPlaneTextureSize, DirtPlaneTextureSize, TextureFormat.RGB24, mipChain: false) { Name = "Dirt Read-back" };
        Array.Clear(_pixelsTransparency);
        StartOpaquePixelsNum = GetOpaquePixelsCount();
        if (SetAsideTexelsUnderStands() is > 0 and var setAside)
        {
            StartOpaquePixelsNum -= setAside;
            Log.Debug($"GameplayGameState: {setAside} carpet texels under parts on stands are not counted.", this);
        }
        cleaner.Enabled = true;
        var carpetFinished = false;
        var numOfSmallItems = 0;
        foreach (var item in _smallItems)
        {
            if (item is not null && item.GameObject.ActiveSelf && !NearStandHeldPart(item.Bounds.Center))
                numOfSmallItems++;
        }
        _transparentPixelsNum = 0;
        var transparentPixelsNumBefore = 0;
        var removedItemsBefore = cleaner.NumOfRemovedSmallElements;
        if (StartOpaquePixelsNum == 0)
            Log.Error("GameplayGameState: the dirt mask holds no carpet; the carpet counts as clean.", this);

        // The cleaning loop, once per frame.
        while (true)
        {
            if (carpetFinished || WasLose)
            {
                _capturePixelsSync = false;
                cleaner.OnCleaningFinished();
                if (WasLose)
                {
                    cleaner.Enabled = false;
                    yield return WaitForSeconds.Of(2f);
                }
                yield return WaitForSeconds.Of(0.5f);
                break;
            }
            if (cleaner.WasErase)
                UpdateTransparentPixelsNum();
            // A swallow can end the carpet on its own: the last item often goes in over carpet already counted.
            if (_transparentPixelsNum != transparentPixelsNumBefore || transparentPixelsNumBefore == StartOpaquePixelsNum
                || cleaner.NumOfRemovedSmallElements != removedItemsBefore)
            {
                transparentPixelsNumBefore = _transparentPixelsNum;
                removedItemsBefore = cleaner.NumOfRemovedSmallElements;
                carpetFinished = UpdateProgress(numOfSmallItems);
            }
            yield return null;
        }

        // End of the carpet: the objects freeze and go, the cleaner parks.
        SetObjectsKinematic(true, skipFallTriggers: true);
        if (_vacuumCleanerInstantiatePosition is not null)
            cleaner.Transform.TweenMoveX(_vacuumCleanerInstantiatePosition.Position.X, _levelObjectsMoveTime).SetEase(Ease.Linear);
        if (WasLose)
            SetObjectsKinematic(true, skipFallTriggers: false);
        else
            yield return WaitForSeconds.Of(0.15f);
        RemoveObjects();
        _ = carpetIndex;
    }

    /// <summary>Every rigid body in the objects on the carpet (inactive children too) made kinematic or not.</summary>
    private void SetObjectsKinematic(bool kinematic, bool skipFallTriggers)
    {
        foreach (var obj in _objectsOnCarpet)
        {
            if (obj == null)
                continue;
            obj.GetComponentsInChildren(includeInactive: true, _bodiesScratch);
            foreach (var body in _bodiesScratch)
            {
                if (skipFallTriggers && body.GameObject.Layer == _fallObjectsLayer)
                    continue;
                body.IsKinematic = kinematic;
            }
        }
    }

    private void RemoveObjects()
    {
        foreach (var obj in _objectsOnCarpet)
        {
            if (obj == null)
                continue;
            var lose = obj.GetComponentInChildren<LoseObject>(includeInactive: true);
            if (lose is not null)
                lose.LoseTriggered -= LoseConditionTriggered;
            Destroy(obj);
        }
        _objectsOnCarpet.Clear();
        if (_carpet3dObjectsParent is not null)
        {
            _carpet3dObjectsParent.Position -= new Vector3(Carpet3dObjectsOfffset, 0f, 0f);
            _carpet3dObjectsParent.GameObject.SetActive(true);
        }
    }

    /// <summary>One haptic pulse: the given kind when the device supports haptics, otherwise a light impact.</summary>
    public void Vibrate(HapticPulse hapticType)
    {
        if (Haptics.IsSupported)
            Haptics.Play(hapticType);
        else
            Haptics.LightImpact();
    }
}
