/*
 * Plays the game from boot with the scripted "sweep" hands until level 2 has been prepared, then
 * checks the save file on disk. A condition run after each frame records which states the flow
 * passes through, and the file is read only after quitting and waiting for pending writes.
 */
using System.Text.Json;
using App.Scenes;
using Kestrel.UI.Core;

namespace App.Tests.Scenes;

[Collection(EngineWorldCollection.Name)]
public class LoopRunTests
{
    [Fact]
    public void A_scripted_run_from_start_up_plays_level_1_through_its_finish_screen_into_level_2_and_saves_it()
    {
        using var world = TempDataWorld.Start("loop-run");
        try
        {
            // The whole game as it starts: preloader, services, the main scene; the scripted hands do the rest.
            GameScenes.Boot(new MainSceneOptions { Autoplay = "sweep" });
            var sawFinishScreen = false;
            var levelsStarted = new List<int>();
            GameState? last = null;
            world.Loop.RunUntil(() =>
            {
                if (MainScene.Current is not { } scene || scene.CurrentState is not { } state)
                    return false;
                // Counts only the frame in which the flow enters Prepare; without the comparison
                // with the last state, each frame spent there would add a level.
                if (!ReferenceEquals(state, last) && ReferenceEquals(state, scene.Prepare))
                    levelsStarted.Add(PlayerData.CurrentLevel);
                last = state;
                sawFinishScreen |= ReferenceEquals(state, scene.Finish) && HUDScreenManager.Instance.ActiveScreen is FinishLevelScreen;
                return levelsStarted.Count == 2 && scene.Prepare.StateFinished;
            }, 60 * 120);

            Assert.True(sawFinishScreen, "the finish screen of level 1 was never up");
            Assert.Equal(new[] { 1, 2 }, levelsStarted);
            Assert.Equal(2, PlayerData.CurrentLevel);
            Assert.Equal(0.25f, PlayerData.CurrentSkinProgress);
            Assert.Equal(0, MainScene.Current!.Lose.Losses);
        }
        finally
        {
            // Runs even when an assertion fails. The quit comes before the wait, so that writes it
            // starts are finished before the file is read.
            world.Loop.SendApplicationQuit();
            TempDataWorld.WaitForPendingWrites();
        }

        var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(world.Folder, "LocalSave.es3"))).RootElement;
        Assert.Equal(2, save.GetProperty(PlayerData.CurrentLevelKey).GetProperty("value").GetInt32());
    }
}
