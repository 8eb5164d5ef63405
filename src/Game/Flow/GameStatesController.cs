using System.Collections;
using Engine;
using Kestrel;

/// <summary>
/// The level state machine. Every frame it asks the current state whether it has finished and, while it has,
/// activates the next state of a fixed transition table, handing every state the same <see cref="LevelData"/>.
/// A state that finishes inside its activation is passed over in the same frame.
/// </summary>
public sealed partial class GameStatesController
{
    /// <summary>
    /// A level passes at most nine states, so this many transitions in one frame means no state waits for anything;
    /// the cycle then yields a frame instead of spinning forever.
    /// </summary>
    internal const int MaxTransitionsPerFrame = 64;

    private readonly GameState[] _gameStates;
    private GameState? _currentGameState;
    private LevelData? _currentLevelData;

    // Set when the scene lacks the state the table asks for: the game keeps the current state and waits.
    private bool _waitingForMissingState;

    public GameStatesController(GameState[] gameStates)
    {
        _previousRandomObjects = new int[MaxCarpetObjectsNum];
        _randomObjectsTypes = new[] { 1, 2, 3, 4, 5 };
        _gameStates = gameStates ?? System.Array.Empty<GameState>();
        ResetPreviousRandomObjects();
    }

    /// <summary>The active state; null until started or when the scene holds no state of the first type.</summary>
    public GameState? CurrentGameState => _currentGameState;

    /// <summary>Interstitials requested by the flow so far (leaving the finish screen or the lose state).</summary>
    public int InterstitialRequests { get; private set; }

    /// <summary>The level data every state receives.</summary>
    public LevelData? CurrentLevelData => _currentLevelData;

    /// <summary>Prepares the level data and activates the first state; called once.</summary>
    public void StartFromState(GameStateType gameState)
    {
        PrepareRemoteValues();
        CreateLevelData();
        ActivateState(gameState);
        CoroutineHelper.ExecuteCoroutine(StateCycle());
    }

    /// <summary>Registers the pattern defaults, reads the patterns and re-reads them after every later fetch.</summary>
    public void PrepareRemoteValues()
    {
        var remote = ServiceProvider.RemoteConfig;
        if (remote is not null)
        {
            remote.AddDefaultParameter(CarpetNumberPatternRemoteConfigKey, DefaultCarpetNumberPattern);
            remote.AddDefaultParameter(LoseObjectsAppearancePatternRemoteConfigKey, DefaultLoseObjectsPattern);
        }
        UpdateRemoteConfigValues();
        if (remote is not null)
            remote.FetchComplete += UpdateRemoteConfigValues;
    }

    /// <summary>The driver loop: passes every finished state, then waits a frame; never ends.</summary>
    public IEnumerator StateCycle()
    {
        while (true)
        {
            var transitions = 0;
            while (!_waitingForMissingState && _currentGameState is not null && _currentGameState.StateFinished)
            {
                if (++transitions > MaxTransitionsPerFrame)
                {
                    Log.Warning($"GameStatesController: {MaxTransitionsPerFrame} states finished in one frame; waiting a frame.");
                    break;
                }
                NextState();
            }
            yield return null;
        }
    }

    /// <summary>Leaves the current state for the next one of the transition table.</summary>
    public void NextState()
    {
        var current = _currentGameState;
        if (current is null)
            return;
        GameStateType next;
        switch (current.StateType)
        {
            case GameStateType.None:
                next = GameStateType.HomeScreen;
                break;
            case GameStateType.HomeScreen:
                next = GameStateType.PrepareToGameplay;
                break;
            case GameStateType.PrepareToGameplay:
                next = GameStateType.Gameplay;
                break;
            case GameStateType.Gameplay:
                next = current is ILosableGameState { WasLose: true } ? GameStateType.Lose : GameStateType.FoamShooting;
                break;
            case GameStateType.FoamShooting:
                next = GameStateType.FoamCleaning;
                break;
            case GameStateType.FoamCleaning:
                next = GameStateType.RollCarpet;
                break;
            case GameStateType.RollCarpet:
                next = GameStateType.FinishLevelScreen;
                break;
            case GameStateType.FinishLevelScreen:
                RequestInterstitial();
                CreateLevelData(); // the rolling state has already advanced the level number
                next = GameStateType.PrepareToGameplay;
                break;
            case GameStateType.Lose:
                RequestInterstitial(); // the same level data is replayed
                next = GameStateType.PrepareToGameplay;
                break;
            default:
                Log.Error($"GameStatesController: state {current.SafeName} has unknown type {(int)current.StateType}; the game waits.");
                _waitingForMissingState = true;
                return;
        }
        ActivateState(next);
    }

    /// <summary>Fills the level data for the current level number: configured up to level 10, generated after.</summary>
    public void CreateLevelData()
    {
        var level = PlayerData.CurrentLevel;
        var config = level <= ConfigLoader.ControlledByConfigLevelsNum ? ConfiguredLevel(level) : CreateRandomLevelData();
        if (_currentLevelData is not null)
        {
            _currentLevelData.Reset();
            _currentLevelData.LevelConfig = config;
        }
        else
        {
            _currentLevelData = new LevelData(config);
        }
        _currentLevelData.Stages = StagesForLevel(level);
    }

    /// <summary>Which stages a level goes through: rolling from level 4, no vacuuming on level 2.</summary>
    public static LevelConfigInfo.LevelStage[] StagesForLevel(int level) => level switch
    {
        <= 1 => new[] { LevelConfigInfo.LevelStage.Vacuuming },
        2 => new[] { LevelConfigInfo.LevelStage.FoamShooting, LevelConfigInfo.LevelStage.FoamCleaning },
        3 => new[] { LevelConfigInfo.LevelStage.Vacuuming, LevelConfigInfo.LevelStage.FoamShooting, LevelConfigInfo.LevelStage.FoamCleaning },
        _ => new[]
        {
            LevelConfigInfo.LevelStage.Vacuuming, LevelConfigInfo.LevelStage.FoamShooting,
            LevelConfigInfo.LevelStage.FoamCleaning, LevelConfigInfo.LevelStage.Rolling,
        },
    };

    // The ads service decides by its own pattern whether one is shown; the flow neither waits nor looks.
    private void RequestInterstitial()
    {
        InterstitialRequests++;
        ServiceProvider.Ads?.ShowInter();
    }

    private LevelConfigInfo ConfiguredLevel(int level)
    {
        if (level < 1)
        {
            Log.Error($"GameStatesController: stored level {level} is not a level number; playing level 1.");
            level = 1;
        }
        var levels = ConfigLoader.GetLevelsConfig().LevelsData;
        if (levels.Length >= level)
            return levels[level - 1];
        Log.Error($"GameStatesController: the level configuration has no level {level}; generating it.");
        return CreateRandomLevelData();
    }

    private void ActivateState(GameStateType type)
    {
        GameState? found = null;
        foreach (var state in _gameStates)
        {
            if (state != null && state.StateType == type)
            {
                found = state;
                break;
            }
        }
        if (found is null)
        {
            Log.Error($"GameStatesController: no state of type {type} in the scene; keeping {(_currentGameState is null ? "no state" : _currentGameState.StateType.ToString())} and waiting.");
            _waitingForMissingState = true;
            return;
        }
        _currentGameState = found;
        found.Activate(_currentLevelData!);
    }
}
