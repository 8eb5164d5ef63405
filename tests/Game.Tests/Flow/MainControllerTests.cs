/*
 * Checks what MainController does once its object becomes active: it applies stored settings,
 * gathers states and enters the home screen. Each test opens a FlowWorld, then builds the
 * controller through CreateMain. Stored values and scene states must exist before that call,
 * because the assertions read the outcome without running a frame first or, in one case, after a
 * few.
 */
using Engine;
using Kestrel;

namespace Game.Tests.Flow;

public class MainControllerTests
{
    /// <summary>
    /// The object starts inactive so that StateObjects is assigned before SetActive(true) triggers
    /// the controller's start-up; on an active object it would start without the list.
    /// </summary>
    private static MainController CreateMain(GameState[] states)
    {
        var go = new GameObject("Main", active: false);
        var main = go.AddComponent<MainController>();
        main.StateObjects = states;
        go.SetActive(true);
        return main;
    }

    [Fact]
    public void Starting_the_main_scene_applies_the_stored_switches_and_enters_the_home_screen()
    {
        using var world = new FlowWorld();
        StorageModule.SetValue(PlayerData.SoundStateIndexKey, false);
        StorageModule.SetValue(PlayerData.VibarationStateIndexKey, false);
        // Starting from 30 proves that the 60 asserted below was set by the controller.
        Time.TargetFrameRate = 30;
        var scene = new TestScene();

        var main = CreateMain(scene.All);

        Assert.Equal(60, Time.TargetFrameRate);
        Assert.False(AudioControllerBase.IsEnabledSounds());
        Assert.False(Haptics.Enabled);
        Assert.Same(scene.Home, main.GameStateController!.CurrentGameState);
        // The entry carries the current frame number, so the home state was activated inside
        // CreateMain.
        Assert.Equal(new[] { $"HomeScreen@{Time.FrameCount}" }, scene.Journal);

        // Re-enabling the object does not start a second game.
        main.GameObject.SetActive(false);
        main.GameObject.SetActive(true);
        Assert.Single(scene.Journal);
    }

    [Fact]
    public void A_main_scene_without_states_logs_the_missing_home_screen_and_waits()
    {
        using var world = new FlowWorld();
        var main = CreateMain(System.Array.Empty<GameState>());
        world.Loop.RunFrames(3);
        Assert.Null(main.GameStateController!.CurrentGameState);
        Assert.True(world.Sink.Contains(LogLevel.Error, "no state of type HomeScreen"));
    }

    [Fact]
    public void Without_a_state_list_the_states_of_the_scene_are_used()
    {
        using var world = new FlowWorld();
        // The states must exist before CreateMain, whose empty array makes the controller look in
        // the scene.
        var scene = new TestScene();
        var main = CreateMain(System.Array.Empty<GameState>());
        Assert.Same(scene.Home, main.GameStateController!.CurrentGameState);
        Assert.Equal(scene.All.Length, main.StateObjects.Length);
    }

    [Fact]
    public void SetLevel11_makes_the_next_level_the_first_generated_one()
    {
        using var world = new FlowWorld();
        CreateMain(System.Array.Empty<GameState>()).SetLevel11();
        Assert.Equal(11, PlayerData.CurrentLevel);
    }
}
