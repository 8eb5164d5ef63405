/*
 * Drives GameStatesController through whole rounds of the game with scripted states, and checks
 * the order of states, the level data they receive and the frame in which each is entered. A test
 * finishes the current state by hand and runs one frame; the controller then moves on, passing in
 * that same frame through states that have nothing to wait for. The scene's journal records each
 * entry as name@frame, so it shows both order and timing. Progress comes from storage, which is
 * why a level is stored before its data is created.
 */
using Engine;
using Kestrel;

namespace Game.Tests.Flow;

public class GameStatesControllerTests
{
    /// <summary>
    /// Leaves the controller waiting on the home screen with level data already built. The level
    /// has to be stored before the controller starts, or the data would belong to another level.
    /// Clearing the journal last means that tests see only the transitions they cause themselves.
    /// </summary>
    private static (GameStatesController Controller, TestScene Scene) Start(FlowWorld world, int level = 1)
    {
        StorageModule.SetValue(PlayerData.CurrentLevelKey, level);
        var scene = new TestScene();
        var controller = new GameStatesController(scene.All);
        controller.StartFromState(GameStateType.HomeScreen);
        world.Loop.RunFrame();
        scene.Journal.Clear();
        return (controller, scene);
    }

    [Fact]
    public void Level_1_passes_the_missing_foam_and_rolling_stages_in_the_frame_after_vacuuming()
    {
        using var world = new FlowWorld();
        var (controller, scene) = Start(world);
        Assert.Same(scene.Home, controller.CurrentGameState);

        scene.Home.Finish();
        world.Loop.RunFrame();
        var frame = Time.FrameCount;
        // Preparation is never finished by the test, yet gameplay is entered in the same frame:
        // the preparation state does not hold the controller up.
        Assert.Equal(new[] { $"PrepareToGameplay@{frame}", $"Gameplay@{frame}" }, scene.Journal);
        Assert.Equal(new[] { LevelConfigInfo.LevelStage.Vacuuming }, controller.CurrentLevelData!.Stages);

        scene.Journal.Clear();
        scene.Gameplay.Finish();
        world.Loop.RunFrame();
        frame = Time.FrameCount;
        // Level 1 has only the vacuuming stage, so the two foam states and the rolling state are
        // entered and left at once, and the finish screen is the first to wait. They must still be
        // entered, since entering the rolling state is what moves the level from 1 to 2.
        Assert.Equal(
            new[] { $"FoamShooting@{frame}", $"FoamCleaning@{frame}", $"RollCarpet@{frame}", $"FinishLevelScreen@{frame}" },
            scene.Journal);
        Assert.Equal(2, PlayerData.CurrentLevel); // the rolling state advanced the level although it had no stage
        Assert.Same(scene.Finish, controller.CurrentGameState);
        Assert.Equal(0, controller.InterstitialRequests);
    }

    [Fact]
    public void Leaving_the_finish_screen_requests_one_interstitial_and_rebuilds_the_level_data_before_preparation()
    {
        using var world = new FlowWorld();
        var (controller, scene) = Start(world);
        var levelData = controller.CurrentLevelData!;
        var level1Config = levelData.LevelConfig;
        levelData.InstantiatedCarpets.Add(new GameObject("Carpet", active: false).AddComponent<Carpet>()); // a carpet left from the level

        scene.Home.Finish();
        world.Loop.RunFrame();
        scene.Gameplay.Finish();
        world.Loop.RunFrame();
        scene.Journal.Clear();

        scene.Finish.Finish();
        world.Loop.RunFrame();

        Assert.Equal(1, controller.InterstitialRequests);
        // The level data object lives as long as the controller's rounds do and is refilled in
        // place, so states may keep a reference to it. Its LevelConfig and Stages are replaced,
        // and its carpet list is emptied before preparation receives it.
        Assert.Same(levelData, controller.CurrentLevelData); // the same object, refilled
        Assert.Same(levelData, scene.Prepare.ReceivedLevelData);
        Assert.Empty(levelData.InstantiatedCarpets);
        Assert.NotSame(level1Config, levelData.LevelConfig);
        // Levels count from 1 and the array from 0, so level 2 is entry 1. The rolling state had
        // already advanced the stored level before this rebuild.
        Assert.Same(ConfigLoader.GetLevelsConfig().LevelsData[1], levelData.LevelConfig);
        Assert.Equal(new[] { LevelConfigInfo.LevelStage.FoamShooting, LevelConfigInfo.LevelStage.FoamCleaning }, levelData.Stages);

        // Level 2 has no vacuuming: preparation is followed in the same frame by foam shooting.
        var frame = Time.FrameCount;
        Assert.Equal(new[] { $"PrepareToGameplay@{frame}", $"Gameplay@{frame}", $"FoamShooting@{frame}" }, scene.Journal);
        Assert.Same(scene.Shooting, controller.CurrentGameState);
    }

    [Fact]
    public void A_loss_requests_an_interstitial_and_replays_the_same_level_data()
    {
        using var world = new FlowWorld();
        // Level 12 lies beyond the ten configured levels, so its configuration is generated. That
        // makes the replay check meaningful: generating it again would put a new object in
        // LevelConfig and fail the identity check below.
        var (controller, scene) = Start(world, level: 12);
        var levelData = controller.CurrentLevelData!;
        var config = levelData.LevelConfig;
        var stages = levelData.Stages;
        scene.Home.Finish();
        world.Loop.RunFrame();

        scene.Gameplay.WasLose = true;
        scene.Gameplay.Finish();
        world.Loop.RunFrame();
        Assert.Same(scene.Lose, controller.CurrentGameState);
        // The advertisement request belongs to leaving the lose screen, not to entering it, so the
        // count is still 0 here and becomes 1 only after the next transition.
        Assert.Equal(0, controller.InterstitialRequests);

        scene.Journal.Clear();
        scene.Lose.Finish();
        world.Loop.RunFrame();

        Assert.Equal(1, controller.InterstitialRequests);
        Assert.Equal(12, PlayerData.CurrentLevel);
        Assert.Same(levelData, scene.Prepare.ReceivedLevelData);
        Assert.Same(config, levelData.LevelConfig); // nothing generated again
        Assert.Same(stages, levelData.Stages);
        Assert.Same(scene.Gameplay, controller.CurrentGameState);
    }

    [Fact]
    public void Level_4_waits_in_every_stage_and_advances_when_the_carpet_is_rolled()
    {
        using var world = new FlowWorld();
        var (controller, scene) = Start(world, level: 4);
        scene.Home.Finish();
        world.Loop.RunFrame();
        foreach (var (state, next) in new (TestState, TestState)[]
                 {
                     (scene.Gameplay, scene.Shooting), (scene.Shooting, scene.Cleaning), (scene.Cleaning, scene.Roll),
                 })
        {
            state.Finish();
            world.Loop.RunFrame();
            Assert.Same(next, controller.CurrentGameState);
        }
        Assert.Equal(4, PlayerData.CurrentLevel);
        // The level stays at 4 through all the earlier stages and becomes 5 only once the carpet
        // is rolled, so a player who stops halfway repeats the level.
        scene.Roll.Roll();
        world.Loop.RunFrame();
        Assert.Same(scene.Finish, controller.CurrentGameState);
        Assert.Equal(5, PlayerData.CurrentLevel);
    }

    [Fact]
    public void A_scene_without_a_requested_state_logs_its_type_and_keeps_the_current_state()
    {
        using var world = new FlowWorld();
        var empty = new GameStatesController(System.Array.Empty<GameState>());
        empty.StartFromState(GameStateType.HomeScreen);
        world.Loop.RunFrames(3);
        Assert.Null(empty.CurrentGameState);
        Assert.True(world.Sink.Contains(LogLevel.Error, "no state of type HomeScreen"));

        world.Sink.Clear();
        var home = new GameObject("Home").AddComponent<TestState>();
        home.StateType = GameStateType.HomeScreen;
        var onlyHome = new GameStatesController(new GameState[] { home });
        onlyHome.StartFromState(GameStateType.HomeScreen);
        home.Finish();
        world.Loop.RunFrames(5);
        Assert.Same(home, onlyHome.CurrentGameState);
        // The finished home state has no successor in this scene. Five frames pass, but the error
        // must appear only once, so a missing state does not flood the log.
        Assert.Single(world.Sink.Entries, e => e.Message.Contains("no state of type PrepareToGameplay", StringComparison.Ordinal));
    }

    [Fact]
    public void States_that_never_wait_do_not_hang_the_frame()
    {
        using var world = new FlowWorld();
        var scene = new TestScene();
        foreach (var s in scene.All)
            ((TestState)s).FinishOnActivation = true;
        // The controller is built here and not through Start, which would run an extra frame and
        // clear the journal whose length is being counted.
        var controller = new GameStatesController(scene.All);
        controller.StartFromState(GameStateType.HomeScreen); // the cycle's first pass runs at once
        // The starting state is entered outside the limit, hence the 1. Each pass then makes at
        // most MaxTransitionsPerFrame transitions and leaves the rest to the next frame, so one
        // more frame adds exactly that number again.
        Assert.Equal(1 + GameStatesController.MaxTransitionsPerFrame, scene.Journal.Count);
        Assert.True(world.Sink.Contains(LogLevel.Warning, "finished in one frame"));
        world.Loop.RunFrame();
        Assert.Equal(1 + 2 * GameStatesController.MaxTransitionsPerFrame, scene.Journal.Count);
    }

    [Fact]
    public void A_fetch_during_a_level_changes_only_the_next_generated_level()
    {
        using var world = new FlowWorld();
        var (controller, scene) = Start(world, level: 11);
        var current = controller.CurrentLevelData!.LevelConfig;
        // Level 11 reads the default carpet pattern 1,1,2,1,3 at (11 − 1) mod 5 = 0, which gives
        // one carpet. The fetched pattern "3" would give three, so the two are easy to tell apart.
        Assert.Single(current.CarpetsInLevel);

        world.SetRemote(GameStatesController.CarpetNumberPatternRemoteConfigKey, "3");
        world.CompleteFetch();
        Assert.Same(current, controller.CurrentLevelData!.LevelConfig);
        Assert.Single(current.CarpetsInLevel);

        // Only CreateLevelData picks up the new pattern. A level in play must not change its
        // number of carpets under the states that are using it.
        StorageModule.SetValue(PlayerData.CurrentLevelKey, 12);
        controller.CreateLevelData();
        Assert.Equal(3, controller.CurrentLevelData!.LevelConfig.CarpetsInLevel.Length);
    }

    [Theory]
    [InlineData(1, "Vacuuming")]
    [InlineData(2, "FoamShooting,FoamCleaning")]
    [InlineData(3, "Vacuuming,FoamShooting,FoamCleaning")]
    [InlineData(4, "Vacuuming,FoamShooting,FoamCleaning,Rolling")]
    [InlineData(57, "Vacuuming,FoamShooting,FoamCleaning,Rolling")]
    public void Stages_follow_the_level_number(int level, string stages) =>
        Assert.Equal(stages, string.Join(",", GameStatesController.StagesForLevel(level)));

    [Fact]
    public void Level_10_is_configured_and_level_11_generated()
    {
        using var world = new FlowWorld();
        var controller = new GameStatesController(System.Array.Empty<GameState>());
        // StartFromState is not called here, so the remote values that generation relies on have
        // to be prepared explicitly.
        controller.PrepareRemoteValues();
        StorageModule.SetValue(PlayerData.CurrentLevelKey, 10);
        controller.CreateLevelData();
        var levels = ConfigLoader.GetLevelsConfig().LevelsData;
        // A configured level is handed out as the very object from the configuration list, not as
        // a copy, so changing it would change the list.
        Assert.Same(levels[9], controller.CurrentLevelData!.LevelConfig);

        StorageModule.SetValue(PlayerData.CurrentLevelKey, 11);
        controller.CreateLevelData();
        Assert.DoesNotContain(controller.CurrentLevelData.LevelConfig, levels);
    }
}
