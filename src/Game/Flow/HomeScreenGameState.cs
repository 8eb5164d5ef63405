using System.Collections;
using Engine;
using Kestrel.UI.Core;

/// <summary>
/// The first state of a run: the first level's carpet lies rolled up under the home screen while its silhouette
/// goes into the dirt mask, and the first press starts the game. A press that began before the mask was ready
/// counts as long as it is still held.
/// </summary>
public sealed class HomeScreenGameState : GameState
{
    private Transform? _carpetInstantiatePosition;
    private Transform? _startScreenCarpetPositionPlaceholder;
    private PrepareDirtMaskCamera? _prepareDirtMaskCamera;
    private StartScreenUIGroup? _startScreenUIGroup;
    private SettingsButtonUIGroup? _settingsButtonUIGroup;
    private LevelProgressIconsGroup? _levelInfoUIGroup;
    private Camera? _gameCamera;
    private DirtRenderTextureHelper? _dirtRenderTextureHelper;
    private VacuumCleanerController? _vacuumCleaner;
    private Carpet? _currentCarpet;

    /// <summary>Where a new carpet is placed, and turned how.</summary>
    public Transform? CarpetInstantiatePosition { get => _carpetInstantiatePosition; set => _carpetInstantiatePosition = value; }

    /// <summary>Where the carpet rests under the home screen.</summary>
    public Transform? StartScreenCarpetPositionPlaceholder { get => _startScreenCarpetPositionPlaceholder; set => _startScreenCarpetPositionPlaceholder = value; }

    public PrepareDirtMaskCamera? PrepareDirtMaskCamera { get => _prepareDirtMaskCamera; set => _prepareDirtMaskCamera = value; }

    public StartScreenUIGroup? StartScreenUIGroup { get => _startScreenUIGroup; set => _startScreenUIGroup = value; }

    public SettingsButtonUIGroup? SettingsButtonUIGroup { get => _settingsButtonUIGroup; set => _settingsButtonUIGroup = value; }

    public LevelProgressIconsGroup? LevelInfoUIGroup { get => _levelInfoUIGroup; set => _levelInfoUIGroup = value; }

    public Camera? GameCamera { get => _gameCamera; set => _gameCamera = value; }

    public DirtRenderTextureHelper? DirtRenderTextureHelper { get => _dirtRenderTextureHelper; set => _dirtRenderTextureHelper = value; }

    public VacuumCleanerController? VacuumCleaner { get => _vacuumCleaner; set => _vacuumCleaner = value; }

    /// <summary>The carpet this state created.</summary>
    public Carpet? CurrentCarpet => _currentCarpet;

    /// <summary>The carpet's silhouette is in the mask and the state waits for the first press.</summary>
    public bool WaitingForPress { get; private set; }

    protected override void Awake()
    {
        var groups = new List<IHUDUIGroup>();
        if (_startScreenUIGroup is not null)
            groups.Add(_startScreenUIGroup);
        if (_settingsButtonUIGroup is not null)
            groups.Add(_settingsButtonUIGroup);
        if (_levelInfoUIGroup is not null)
            groups.Add(_levelInfoUIGroup);
        if (groups.Count < 3)
            Log.Error("HomeScreenGameState: the home screen's groups are not all set.", this);
        HUDScreenManager.Instance.RegisterHUDScreen(new HomeScreen(groups), true);
    }

    protected override void OnStateActivated(LevelData currentLevelData)
    {
        // The physics code is compiled in the frame the home screen first shows, not in the game's first steps.
        PhysicsWarmup.RunOnce();
        WaitingForPress = false;
        _currentCarpet = CarpetPrefabHelper.InstantiateCarpetObject(currentLevelData.LevelConfig.CarpetsInLevel[0].CarpetType);
        if (_currentCarpet is not null)
        {
            if (_gameCamera is not null)
                _gameCamera.BackgroundColor = _currentCarpet.BackgroundColor;
            if (_carpetInstantiatePosition is not null)
                _currentCarpet.Transform.SetPositionAndRotation(_carpetInstantiatePosition.Position, _carpetInstantiatePosition.Rotation);
            currentLevelData.InstantiatedCarpets.Add(_currentCarpet);
        }
        _levelInfoUIGroup?.ShowStages(currentLevelData.Stages);
        _vacuumCleaner?.GameObject.SetActive(currentLevelData.HasStage(LevelConfigInfo.LevelStage.Vacuuming));
        StartCoroutine(WaitForGameStart());
    }

    private IEnumerator WaitForGameStart()
    {
        if (_currentCarpet is not null)
        {
            if (_prepareDirtMaskCamera?.BlackMaterial is { } black)
                _currentCarpet.PrepareCarpetForRenderingMask(black);
            _dirtRenderTextureHelper?.RenderStains(3);
            if (_prepareDirtMaskCamera is not null)
                yield return _prepareDirtMaskCamera.RenderCarpetMask(_currentCarpet);
            _currentCarpet.RestoreMaterials();
            if (_startScreenCarpetPositionPlaceholder is not null)
                _currentCarpet.Transform.Position = _startScreenCarpetPositionPlaceholder.Position;
            _currentCarpet.SetRolloutState();
            // A tap counts once the whole silhouette is in the mask.
            if (_prepareDirtMaskCamera is not null)
                yield return _prepareDirtMaskCamera.WaitMaskRendered();
        }
        WaitingForPress = true;
        while (InputController.Instance is not { Pressed: true } && !StartKeyPressed())
            yield return null;
        WaitingForPress = false;
        _stateFinished = true;
    }

    /// <summary>Enter or Space starts as a tap does, unless they are pressing a focused button or a window is up.</summary>
    private static bool StartKeyPressed()
    {
        var keys = KeyboardInput.Instance;
        return (keys.WasPressedThisFrame(Key.Enter) || keys.WasPressedThisFrame(Key.Space))
            && KeyboardFocus.Instance.Focused is null && WindowsManager.Instance.ActiveWindow is null;
    }
}
