using Engine;

namespace Game.Tests.Flow;

/// <summary>
/// Stand-ins for the real states: each records its activation, finishes at once when the level lacks its stage,
/// and otherwise waits until the test calls <see cref="Finish"/>.
/// </summary>
internal class TestState : GameState
{
    public List<string>? Journal { get; set; }

    public LevelData? ReceivedLevelData { get; private set; }

    /// <summary>The stage this state needs; null for states that run on every level.</summary>
    public LevelConfigInfo.LevelStage? RequiredStage { get; set; }

    /// <summary>Finishes inside its activation whatever the stages (for preparation-like states).</summary>
    public bool FinishOnActivation { get; set; }

    public void Finish() => _stateFinished = true;

    protected override void OnStateActivated(LevelData currentLevelData)
    {
        ReceivedLevelData = currentLevelData;
        Journal?.Add($"{StateType}@{Time.FrameCount}");
        if (FinishOnActivation || (RequiredStage is { } stage && !currentLevelData.HasStage(stage)))
            OnStageMissing();
    }

    protected virtual void OnStageMissing() => _stateFinished = true;
}

internal sealed class TestGameplayState : TestState, ILosableGameState
{
    public bool WasLose { get; set; }

    protected override void OnStateActivated(LevelData currentLevelData)
    {
        WasLose = false;
        base.OnStateActivated(currentLevelData);
    }
}

/// <summary>Advances the level number on every activation, as the rolling state does.</summary>
internal sealed class TestRollState : TestState
{
    protected override void OnStateActivated(LevelData currentLevelData)
    {
        if (!currentLevelData.HasStage(LevelConfigInfo.LevelStage.Rolling))
            PlayerData.IncreaseCurrentLevel();
        base.OnStateActivated(currentLevelData);
    }

    /// <summary>With a rolling stage the test finishes it; the level advances when the carpet is rolled.</summary>
    public void Roll()
    {
        PlayerData.IncreaseCurrentLevel();
        Finish();
    }
}

/// <summary>One test state per type, on one scene object, in the order the scene would list them.</summary>
internal sealed class TestScene
{
    public TestScene()
    {
        var root = new GameObject("States", active: false);
        Home = Add<TestState>(root, GameStateType.HomeScreen);
        Prepare = Add<TestState>(root, GameStateType.PrepareToGameplay);
        Prepare.FinishOnActivation = true;
        Gameplay = Add<TestGameplayState>(root, GameStateType.Gameplay);
        Gameplay.RequiredStage = LevelConfigInfo.LevelStage.Vacuuming;
        Shooting = Add<TestState>(root, GameStateType.FoamShooting);
        Shooting.RequiredStage = LevelConfigInfo.LevelStage.FoamShooting;
        Cleaning = Add<TestState>(root, GameStateType.FoamCleaning);
        Cleaning.RequiredStage = LevelConfigInfo.LevelStage.FoamCleaning;
        Roll = Add<TestRollState>(root, GameStateType.RollCarpet);
        Roll.RequiredStage = LevelConfigInfo.LevelStage.Rolling;
        Finish = Add<TestState>(root, GameStateType.FinishLevelScreen);
        Lose = Add<TestState>(root, GameStateType.Lose);
        root.SetActive(true);
        All = new GameState[] { Home, Prepare, Gameplay, Shooting, Cleaning, Roll, Finish, Lose };
        foreach (var s in All)
            ((TestState)s).Journal = Journal;
    }

    public List<string> Journal { get; } = new();

    public GameState[] All { get; }

    public TestState Home { get; }

    public TestState Prepare { get; }

    public TestGameplayState Gameplay { get; }

    public TestState Shooting { get; }

    public TestState Cleaning { get; }

    public TestRollState Roll { get; }

    public TestState Finish { get; }

    public TestState Lose { get; }

    private static T Add<T>(GameObject root, GameStateType type)
        where T : TestState, new()
    {
        var state = root.CreateChild(type.ToString()).AddComponent<T>();
        state.StateType = type;
        return state;
    }
}
