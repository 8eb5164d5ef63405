/*
 * Drives the main scene headless from the home screen into a level's preparation, and once on
 * through a loss into a replay. MainSceneWorld builds the scene and supplies the pointer, the
 * clock and the sent events, while RunUntil advances frames until a condition holds or its time
 * runs out. The tests compare CurrentState by reference with the scene's own state objects, which
 * stay the same when a level is replayed.
 */
using Engine;

namespace App.Tests.Scenes;

[Collection(EngineWorldCollection.Name)]
public class HomeAndPreparationTests
{
    [Fact]
    public void A_press_held_from_before_the_mask_is_ready_starts_the_game_once_it_is()
    {
        using var world = new MainSceneWorld();
        var scene = world.Build();
        // The pointer is not released anywhere in this test, so the start can only come from the
        // hold and not from a second press.
        world.Pointer.Press(new System.Numerics.Vector2(270f, 480f));
        Assert.False(scene.Home.WaitingForPress); // the silhouette is still being drawn

        world.RunUntil(() => !ReferenceEquals(scene.CurrentState, scene.Home), 3, "the held press starting the game");
        Assert.Same(scene.Prepare, scene.CurrentState);
        Assert.True(scene.Rig.MaskRenderer.MaskRendered);
        // The carpet shown at home must be the very one the level plays with, and the only one
        // made.
        Assert.Same(scene.Home.CurrentCarpet, Assert.Single(scene.LevelData!.InstantiatedCarpets));
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, true, false)]
    public void The_preparation_shows_the_layers_the_levels_stages_need(int level, bool stains, bool vacuuming)
    {
        using var world = new MainSceneWorld();
        var scene = world.Build(new App.Scenes.MainSceneOptions { Level = level });
        world.StartLevelFromHome();
        world.RunUntil(() => scene.Prepare.StateFinished, 5, "the preparation");

        var rig = scene.Rig;
        Assert.Equal(stains, rig.StainsPlane.ActiveSelf);
        Assert.Equal(vacuuming, rig.DirtPlane.ActiveSelf);
        Assert.Equal(vacuuming, rig.Cleaner.GameObject.ActiveSelf);
        Assert.Equal(vacuuming, rig.SmallItemsParent.ActiveSelf);
        // The items are scattered on every level, also while their parent stays hidden.
        Assert.Contains(rig.SmallItems, i => i.GameObject.ActiveSelf);
        var carpet = Assert.Single(scene.LevelData!.InstantiatedCarpets);
        Assert.Equal(rig.CarpetPlayPosition.Position, carpet.Transform.Position);
        if (vacuuming)
        {
            // The dirt's alpha is read only after a little over a second, when it must have
            // settled at 0.5.
            world.RunSeconds(1.1);
            Assert.Equal(0.5f, rig.DirtPlane.GetComponent<MeshRenderer>()!.SharedMaterial!.GetFloat(DirtRenderTextureHelper.AlphaProperty), 3);
        }
    }

    [Fact]
    public void Level_started_is_sent_once_on_the_first_preparation_and_again_on_a_replay_of_the_same_level()
    {
        using var world = new MainSceneWorld();
        var scene = world.Build();
        world.StartLevelFromHome();
        // Being in the gameplay state is not enough; the cleaner must be enabled too before
        // vacuuming counts as begun.
        world.RunUntil(() => ReferenceEquals(scene.CurrentState, scene.Gameplay) && scene.Rig.Cleaner.Enabled, 5, "the vacuuming");
        var started = world.Events.Sent.Where(e => e.Name == "Level_started").ToList();
        var first = Assert.Single(started).Payload!;
        Assert.Equal(1, first["Level_id"]);
        Assert.Equal(1, first["Num_of_carpets"]);
        var firstCarpet = scene.CurrentCarpet;

        // A fresh LoseObject is handed straight to the state, so the loss does not depend on
        // steering the cleaner into anything.
        scene.Gameplay.LoseConditionTriggered(new GameObject("Spilt bottle").AddComponent<LoseObject>());
        // The tap below aims at the close button's position, so the window has to finish moving
        // first.
        world.RunUntil(() => scene.Ui.LoseWindow.OnScreen && !scene.Ui.LoseWindow.TransitionsActive, 5, "the lose window");
        world.Tap(ScreenPoint(scene.Ui.LoseWindow.CloseButton!.Transform));
        world.RunUntil(() => ReferenceEquals(scene.CurrentState, scene.Prepare), 3, "the replay");

        started = world.Events.Sent.Where(e => e.Name == "Level_started").ToList();
        Assert.Equal(2, started.Count);
        Assert.Equal(1, started[1].Payload!["Level_id"]);
        world.RunUntil(() => scene.Prepare.StateFinished, 5, "the replay's preparation");
        // The replay makes a new carpet. The old reference is still held here, which allows the
        // check that its object was destroyed and not left in the scene.
        Assert.NotSame(firstCarpet, scene.CurrentCarpet);
        Assert.True(firstCarpet!.IsDestroyed);
    }

    private static System.Numerics.Vector2 ScreenPoint(Transform ui) => new(ui.Position.X, ui.Position.Y);
}
