using Engine;
using Kestrel;

/// <summary>
/// The main scene's root: when first enabled it applies the stored sound and vibration switches and starts the
/// level state machine at the home screen over the scene's state components.
/// </summary>
public sealed class MainController : MonoSingleton<MainController>
{
    private GameState[] _stateObjects = System.Array.Empty<GameState>();
    private GameStatesController? _gameStateController;
    private bool _started;

    /// <summary>All state components of the main scene, one per type; when left empty, those found in the scene.</summary>
    public GameState[] StateObjects
    {
        get => _stateObjects;
        set => _stateObjects = value ?? System.Array.Empty<GameState>();
    }

    public GameStatesController? GameStateController => _gameStateController;

    /// <summary>A stage to start the stored level at, past the home screen (for tools); null starts at home.</summary>
    public LevelConfigInfo.LevelStage? StartStage { get; set; }

    protected override void OnEnable()
    {
        // A second main controller is being destroyed by the single-instance base: it must not start a second game.
        if (_started || GameObject.IsDestroyRequested)
            return;
        _started = true;
        Time.TargetFrameRate = 60;
        AudioController.Initialize();
        PlayerData.ApplyAudioSwitches(); // applied, not saved again
        Haptics.Enabled = PlayerData.VibrationEnabled;
        if (_stateObjects.Length == 0)
        {
            // Scenes composed in code may leave the list unset: take every state component the scene holds.
            _stateObjects = SceneManager.FindObjectsOfType<GameState>(includeInactive: true).ToArray();
        }
        _gameStateController = new GameStatesController(_stateObjects);
        if (StartStage is { } stage)
            _gameStateController.StartFromStage(stage);
        else
            _gameStateController.StartFromState(GameStateType.HomeScreen);
    }

    /// <summary>Debug aid: makes the next level built the first generated one.</summary>
    public void SetLevel11() => StorageModule.SetValue(PlayerData.CurrentLevelKey, 11);
}
