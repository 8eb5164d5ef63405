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

    /// <summary>
    /// Starts the current level at one of its stages, past the home screen: the stages before it are dropped from
    /// this level's list (the next level has its full list again) and the preparation lays out a fresh carpet.
    /// A stage the level does not hold plays the level from its start.
    /// </summary>
    public void StartFromStage(LevelConfigInfo.LevelStage stage)
    {
        PrepareRemoteValues();
        CreateLevelData();
        var stages = _currentLevelData!.Stages;
        var first = Array.IndexOf(stages, stage);
        if (first < 0)
            Log.Warning($"GameStatesController: level {PlayerData.CurrentLevel} has no {stage} stage; playing the whole level.");
        else
            _currentLevelData.Stages = stages[first..];
        ActivateState(GameStateType.PrepareToGameplay);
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
        var type = current.StateType;
        var lost = current is ILosableGameState { WasLose: true };
        while (true)
        {
            if (!TryFollowing(type, lost, out var next))
            {
                Log.Error($"GameStatesController: state {current.SafeName} has unknown type {(int)type}; the game waits.");
                _waitingForMissingState = true;
                return;
            }
            // A scene built without a stage's state still plays the levels that lack that stage.
            if (FindState(next) is null && StageOf(next) is { } stage && _currentLevelData is not null && !_currentLevelData.HasStage(stage))
            {
                Log.Warning($"GameStatesController: no state of type {next} in the scene; the level has no {stage} stage, so it is passed over.");
                type = next;
                lost = false;
                continue;
            }
            ActivateState(next);
            return;
        }
    }

    /// <summary>The state that follows <paramref name="type"/>, with the side actions of leaving it.</summary>
    private bool TryFollowing(GameStateType type, bool lost, out GameStateType next)
    {
        switch (type)
        {
            case GameStateType.None:
                next = GameStateType.HomeScreen;
                return true;
            case GameStateType.HomeScreen:
                next = GameStateType.PrepareToGameplay;
                return true;
            case GameStateType.PrepareToGameplay:
                next = GameStateType.Gameplay;
                return true;
            case GameStateType.Gameplay:
                next = lost ? GameStateType.Lose : GameStateType.FoamShooting;
                return true;
            case GameStateType.FoamShooting:
                next = GameStateType.FoamCleaning;
                return true;
            case GameStateType.FoamCleaning:
                next = GameStateType.RollCarpet;
                return true;
            case GameStateType.RollCarpet:
                next = GameStateType.FinishLevelScreen;
                return true;
            case GameStateType.FinishLevelScreen:
                RequestInterstitial();
                CreateLevelData(); // the rolling state has already advanced the level number
                next = GameStateType.PrepareToGameplay;
                return true;
            case GameStateType.Lose:
                RequestInterstitial(); // the same level data is replayed
                next = GameStateType.PrepareToGameplay;
                return true;
            default:
                next = GameStateType.None;
                return false;
        }
    }

    /// <summary>The stage a stage state plays; null for the states that run on every level.</summary>
    private static LevelConfigInfo.LevelStage? StageOf(GameStateType type) => type switch
    {
        GameStateType.Gameplay => LevelConfigInfo.LevelStage.Vacuuming,
        GameStateType.FoamShooting => LevelConfigInfo.LevelStage.FoamShooting,
        GameStateType.FoamCleaning => LevelConfigInfo.LevelStage.FoamCleaning,
        _ => null,
    };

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

    private GameState? FindState(GameStateType type)
    {
        foreach (var state in _gameStates)
        {
            if (state != null && state.StateType == type)
                return state;
        }
        return null;
    }

    private void ActivateState(GameStateType type)
    {
        var found = FindState(type);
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
