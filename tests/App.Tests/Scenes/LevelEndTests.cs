/*
 * Drives the finish and lose states directly in the real main scene, whose normal flow is held at
 * the home screen by BuildHeld. A test activates one state with level data, runs frames until an
 * offer or the end shows, answers it, and then reads the outcome from PlayerData and the UI.
 * Progress lives in stored player data, so repeated activations within one world build on each
 * other, while each new world starts afresh. Stored values and remote settings have to be in place
 * before Activate, because the state acts on them as it runs.
 */
using System.Numerics;
using Engine;
using Kestrel;

namespace App.Tests.Scenes;

/// <summary>The finish and lose states in the real main scene, each driven on its own with a level of its own.</summary>
[Collection(EngineWorldCollection.Name)]
public class LevelEndTests
{
    /// <summary>Runs the finish state for one level and turns every offer down; returns whether the bar was full.</summary>
    private static bool FinishLevelSkippingOffers(MainSceneWorld world)
    {
        // The same finish state is activated again on each call, so the bar carries on from where
        // the previous call in this world left it.
        var scene = world.Scene;
        var offers = scene.Ui.FinishRV;
        scene.Finish.Activate(new LevelData(ConfigLoader.GetLevelsConfig().LevelsData[0]));
        var full = false;
        // The condition is evaluated after each frame and serves as a hook that watches and
        // answers the offers. RunUntil evaluates it once more for its final assertion, so the body
        // has to bear being repeated within one frame.
        world.RunUntil(() =>
        {
            // Looked at before the skip below, which ends the offer: the collect-skin button shows
            // only on a full bar, so seeing it once is the proof.
            if (offers.GetCleanerRVButton!.GameObject.ActiveInHierarchy)
                full = true;
            if (offers.RVParent!.ActiveInHierarchy)
                offers.SkipRV();
            return scene.Finish.StateFinished;
        }, 10, "the end of the finish screen");
        return full;
    }

    [Fact]
    public void With_the_default_steps_the_skin_bars_fill_after_4_10_13_and_20_levels()
    {
        using var world = new MainSceneWorld();
        world.BuildHeld();
        var levelsPerBar = new List<int>();
        var levels = 0;
        // Takes 4 + 10 + 13 + 20 = 47 levels in one world, because each bar's step depends on how
        // many bars were filled before it.
        while (levelsPerBar.Count < 4)
        {
            levels++;
            if (!FinishLevelSkippingOffers(world))
                continue;
            // The level that filled the bar counts toward it, and the next bar counts from zero.
            // With a first step of 0.25 the fourth level records 4.
            levelsPerBar.Add(levels);
            levels = 0;
            // Turning the skin down starts the bar again toward the next closed skin; nothing opens.
            Assert.Equal(0f, PlayerData.CurrentSkinProgress);
            Assert.Equal(0, PlayerData.CurrentSkinIndex);
        }
        Assert.Equal(new[] { 4, 10, 13, 20 }, levelsPerBar);
        // OpenedSkinsNum counts filled bars, not owned skins: it reaches 4 here although each skin
        // was refused and only skin 0 is open.
        Assert.Equal(4, PlayerData.OpenedSkinsNum);
        Assert.Equal(new[] { 1, 0, 0, 0 }, PlayerData.SkinsOpen);
    }

    [Fact]
    public void A_bonus_video_on_the_first_bar_fills_it_and_skipping_the_skin_then_moves_the_target()
    {
        using var world = new MainSceneWorld();
        var scene = world.BuildHeld();
        var offers = scene.Ui.FinishRV;
        scene.Finish.Activate(new LevelData(ConfigLoader.GetLevelsConfig().LevelsData[0]));
        world.RunUntil(() => offers.RVButton!.GameObject.ActiveInHierarchy, 5, "the bonus offer");
        // One level has added the first bar's step of 0.25, and this is stored before the video
        // offer is answered.
        Assert.Equal(0.25f, PlayerData.CurrentSkinProgress);

        // Called directly in place of playing a video, so the test needs no ad service.
        scene.Finish.RVWatched();
        world.RunUntil(() => offers.GetCleanerRVButton!.GameObject.ActiveInHierarchy, 5, "the collect-skin offer");
        Assert.Equal(1f, PlayerData.CurrentSkinProgress);
        // The count rises when the bar fills, before the player has answered the collect offer.
        Assert.Equal(1, PlayerData.OpenedSkinsNum);
        Assert.False(offers.RVButton!.GameObject.ActiveInHierarchy);

        offers.SkipRV();
        world.RunUntil(() => scene.Finish.StateFinished, 2, "the end of the finish screen");
        Assert.Equal(0f, PlayerData.CurrentSkinProgress);
        // Skin 1 was refused, so it stays closed and the next bar works toward skin 2.
        Assert.Equal(2, PlayerData.IndexNextSkinOpen);
        Assert.Equal(0, PlayerData.SkinsOpen[1]);
    }

    /// <summary>
    /// A player tapping all through the bar's fills to hurry it: the bonus fill after the video ends on a full bar,
    /// and the collect offer still comes and waits; the taps made before it appeared skip nothing.
    /// </summary>
    [Fact]
    public void Taps_while_the_bar_fills_do_not_skip_the_offer_that_follows()
    {
        using var world = new MainSceneWorld();
        var scene = world.BuildHeld();
        var offers = scene.Ui.FinishRV;
        scene.Finish.Activate(new LevelData(ConfigLoader.GetLevelsConfig().LevelsData[0]));
        world.RunUntil(() => offers.RVButton!.GameObject.ActiveInHierarchy, 5, "the bonus offer");

        scene.Finish.RVWatched();
        // Centred across and 93% of the way up, since y grows upward: about (270, 893) on a 540 by
        // 960 screen.
        var corner = new Vector2(Engine.Screen.Width * 0.5f, Engine.Screen.Height * 0.93f);
        // Each tap runs two frames, so sixty taps cover at most 120 frames, or two seconds. The
        // loop has to stop once the offer shows, because one more tap would turn it down.
        for (var i = 0; i < 60 && !offers.GetCleanerRVButton!.GameObject.ActiveInHierarchy; i++)
            world.Tap(corner);
        world.RunUntil(() => offers.GetCleanerRVButton!.GameObject.ActiveInHierarchy, 5, "the collect-skin offer");
        // Two seconds without input show that the earlier taps were not stored up to be used on
        // the offer later.
        world.RunSeconds(2);
        Assert.True(offers.GetCleanerRVButton!.GameObject.ActiveInHierarchy, "the collect offer waits for its answer");
        Assert.False(scene.Finish.StateFinished);
        Assert.Equal(1f, PlayerData.CurrentSkinProgress);

        // A tap made now, with the offer showing, turns it down.
        world.Tap(corner);
        world.RunUntil(() => scene.Finish.StateFinished, 2, "the end of the finish screen");
        Assert.Equal(0f, PlayerData.CurrentSkinProgress);
    }

    [Fact]
    public void With_every_skin_open_the_bar_stays_hidden_and_the_screen_waits_for_a_click()
    {
        using var world = new MainSceneWorld();
        var scene = world.BuildHeld();
        // Starts at 1 because skin 0 is open from the beginning. The flags must be stored before
        // Activate, so that the finish state finds no closed skin to work toward.
        for (var skin = 1; skin <= PlayerData.MaxSkinIndex; skin++)
            StorageModule.SetValue("SkinOpen" + skin, 1);
        scene.Finish.Activate(new LevelData(ConfigLoader.GetLevelsConfig().LevelsData[0]));
        world.RunSeconds(5);

        Assert.False(scene.Finish.StateFinished);
        Assert.True(scene.Ui.FinishRV.ContinueText!.ActiveInHierarchy);
        Assert.False(scene.Ui.FinishInfo.VacuumCleanerIconParent!.ActiveInHierarchy);
        Assert.Equal(0.25f, PlayerData.CurrentSkinProgress); // the stored progress still grows
        // With no offer to answer, this tap is the only thing that ends the state, and it does so
        // within the tap's own two frames.
        world.TapCentre();
        Assert.True(scene.Finish.StateFinished);
    }

    /// <summary>
    /// A null remote means nothing was fetched, so the default level 4 applies, as it does for the
    /// unreadable "abc". The match is exact: with "4" fetched, level 5 gets no offer.
    /// </summary>
    [Theory]
    [InlineData(null, 4, true)]
    [InlineData("4", 5, false)]
    [InlineData("abc", 4, true)]
    [InlineData("6", 6, true)]
    public void The_rating_offer_comes_on_the_finish_screen_of_its_level(string? remote, int levelAfterAdvance, bool offered)
    {
        using var world = new MainSceneWorld();
        var scene = world.BuildHeld();
        scene.Ui.RateMe.StorePageUrl = "https://127.0.0.1/store"; // the offer is made only with a store page
        if (remote is not null)
            world.Remote.SetFetched(FinishScreenGameState.RateMeLevelRemoteConfigKey, remote);
        // The finish state does not advance the level when driven alone; the rolling state does
        // that earlier. The test therefore stores the number already advanced.
        StorageModule.SetValue(PlayerData.CurrentLevelKey, levelAfterAdvance);
        FinishLevelSkippingOffers(world);
        Assert.Equal(offered, scene.Ui.RateMe.Blocker!.ActiveInHierarchy);
    }

    [Fact]
    public void The_rating_panel_takes_one_second_to_slide_in()
    {
        using var world = new MainSceneWorld();
        var rateMe = world.BuildHeld().Ui.RateMe;
        rateMe.StorePageUrl = "https://127.0.0.1/store";
        rateMe.ShowOffer(true);
        world.RunSeconds(0.7);
        // Still more than one unit short after 42 frames, which rules out a faster slide. The
        // later check at 1.1 s leaves a tenth of a second of slack.
        Assert.True(rateMe.RatePanel!.AnchoredPosition.Y < RateMe.ShownPanelY - 1f, $"at {rateMe.RatePanel.AnchoredPosition.Y} after 0.7 s");
        world.RunSeconds(0.4);
        Assert.Equal(RateMe.ShownPanelY, rateMe.RatePanel.AnchoredPosition.Y, 1);
    }

    [Theory]
    [InlineData(2048, 1536, 0.7f)]
    [InlineData(1536, 2048, 1f)]
    [InlineData(540, 960, 1f)]
    public void The_skin_icon_and_the_video_button_shrink_on_a_tablet_held_sideways(int width, int height, float scale)
    {
        // The screen size has to be set before the scene is built, and restored for later tests;
        // OnView does both.
        MainSceneWorld.OnView(width, height, (world, scene) =>
        {
            scene.Finish.Activate(new LevelData(ConfigLoader.GetLevelsConfig().LevelsData[0]));
            world.RunUntil(() => scene.Ui.FinishRV.RVButton!.GameObject.ActiveInHierarchy, 5, "the bonus offer");
            // As shown: the card has popped in, the button (no video ready, so it does not pulse) has appeared.
            Assert.Equal(scale, scene.Ui.FinishInfo.VacuumCleanerIconParent!.Transform.LocalScale.X, 3);
            Assert.Equal(scale, scene.Ui.FinishRV.RVButton!.Transform.LocalScale.X, 3);
        });
    }

    [Fact]
    public void The_level_ends_with_the_shelf_moving_out_and_its_carpets_destroyed_when_it_has_gone()
    {
        using var world = new MainSceneWorld();
        var scene = world.BuildHeld();
        var level = world.LevelWithCarpet(4);
        var carpet = level.InstantiatedCarpets[0];
        var shelfX = scene.Shelf.Root.Transform.Position.X;
        scene.Finish.Activate(level);
        world.RunUntil(() => scene.Ui.FinishRV.RVParent!.ActiveInHierarchy, 5, "the bonus offer");
        scene.Ui.FinishRV.SkipRV();
        // One frame is enough to finish the state after the skip, while the shelf is still on its
        // way out. The carpet must outlive that moment or it would vanish in view.
        world.Loop.RunFrame();
        Assert.True(scene.Finish.StateFinished);
        Assert.False(carpet.IsDestroyed);

        // 0.55 s is 33 frames, by which time the shelf has moved its 30 units.
        world.RunSeconds(0.55);
        Assert.Equal(shelfX + 30f, scene.Shelf.Root.Transform.Position.X, 3);
        Assert.True(carpet.IsDestroyed);
    }

    [Fact]
    public void After_a_loss_the_dirt_layer_and_the_items_are_back_in_place_and_hidden_and_no_carpet_is_left()
    {
        using var world = new MainSceneWorld();
        var scene = world.BuildHeld();
        var rig = scene.Rig;
        var level = world.LevelWithCarpet(1);
        var carpet = level.InstantiatedCarpets[0];
        // Both are switched on first, so that finding them hidden at the end shows the lose state
        // did it.
        rig.DirtPlane.SetActive(true);
        rig.SmallItemsParent.SetActive(true);
        // Taken before Activate, since the state moves both objects out along with the carpet.
        var dirtPlace = (rig.DirtPlane.Transform.Position, rig.DirtPlane.Transform.Rotation);
        var itemsPlace = (rig.SmallItemsParent.Transform.Position, rig.SmallItemsParent.Transform.Rotation);

        scene.Lose.Activate(level);
        world.RunUntil(() => scene.Ui.LoseWindow.OnScreen && !scene.Ui.LoseWindow.TransitionsActive, 2, "the lose window");
        world.RunSeconds(1);
        Assert.Equal(rig.CarpetPlayPosition.Position, carpet.Transform.Position); // nothing moves while it is up
        // The button's position serves directly as a screen point because the canvas draws over
        // the screen.
        world.Tap(new Vector2(scene.Ui.LoseWindow.CloseButton!.Transform.Position.X, scene.Ui.LoseWindow.CloseButton.Transform.Position.Y));
        world.RunUntil(() => scene.Lose.StateFinished, 2, "the carpet sliding out");

        Assert.Empty(level.InstantiatedCarpets);
        // Neither may keep a parent: if still attached to the carpet, it would be destroyed with
        // it.
        Assert.Null(rig.DirtPlane.Transform.Parent);
        Assert.Null(rig.SmallItemsParent.Transform.Parent);
        Assert.True(Vector3.Distance(dirtPlace.Position, rig.DirtPlane.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(itemsPlace.Position, rig.SmallItemsParent.Transform.Position) < 1e-3f);
        Assert.Equal(dirtPlace.Rotation, rig.DirtPlane.Transform.Rotation);
        Assert.False(rig.DirtPlane.ActiveSelf);
        Assert.False(rig.SmallItemsParent.ActiveSelf);
        // The list is emptied at once, but the carpet object itself is gone only after another
        // frame.
        world.Loop.RunFrame();
        Assert.True(carpet.IsDestroyed);
    }

    [Theory]
    [InlineData("0.02", 50)] // fifty float steps add up to a hair below 1: the bar counts as full all the same
    [InlineData("0.3", 4)] // the last step overshoots and stops at full
    public void A_bar_fills_after_as_many_levels_as_its_steps_take(string steps, int levels)
    {
        using var world = new MainSceneWorld();
        var scene = world.BuildHeld();
        world.Remote.SetFetched(FinishScreenGameState.FillValuesRemoteConfigKey, steps);
        // Setting the fetched value alone is not enough here: the state has to read its steps
        // again.
        scene.Finish.UpdateRemoteConfigValues();
        var played = 1;
        // Played starts at 1 because the condition itself runs a level. For "0.3" the bar goes
        // 0.3, 0.6, 0.9, then full, leaving 4. A bar that fills too late ends the loop at levels +
        // 1 and fails the assertion.
        while (!FinishLevelSkippingOffers(world) && played <= levels)
            played++;
        Assert.Equal(levels, played);
    }

    [Theory]
    [InlineData("NaN")]
    [InlineData("-0.1")]
    [InlineData("1e39")] // parses as infinity
    [InlineData("0.1;x")]
    public void Remote_steps_that_are_not_finite_non_negative_numbers_give_the_default_steps(string steps)
    {
        using var world = new MainSceneWorld();
        var scene = world.BuildHeld();
        world.Remote.SetFetched(FinishScreenGameState.FillValuesRemoteConfigKey, steps);
        scene.Finish.UpdateRemoteConfigValues();
        Assert.True(world.Sink.Contains(LogLevel.Error, "is not a list of steps"));

        FinishLevelSkippingOffers(world);
        // One bad entry rejects the whole list: "0.1;x" would give 0.1 here if its readable part
        // were kept.
        Assert.Equal(0.25f, PlayerData.CurrentSkinProgress);
    }

    [Fact]
    public void A_bonus_video_on_a_later_bar_adds_four_times_its_step()
    {
        using var world = new MainSceneWorld();
        var scene = world.BuildHeld();
        PlayerData.OpenedSkinsNum = 1; // the second bar: 0.1 a level
        var offers = scene.Ui.FinishRV;
        scene.Finish.Activate(new LevelData(ConfigLoader.GetLevelsConfig().LevelsData[0]));
        world.RunUntil(() => offers.RVButton!.GameObject.ActiveInHierarchy, 5, "the bonus offer");
        Assert.Equal(0.1f, PlayerData.CurrentSkinProgress, 4);

        scene.Finish.RVWatched();
        // The bar stands at 0.1 + 4 × 0.1 = 0.5, not full, so no collect offer comes and the state
        // ends without a skip.
        world.RunUntil(() => scene.Finish.StateFinished, 5, "the end of the finish screen");
        Assert.Equal(0.5f, PlayerData.CurrentSkinProgress, 4);
        Assert.False(offers.GetCleanerRVButton!.GameObject.ActiveInHierarchy);
        Assert.Equal(1, PlayerData.OpenedSkinsNum);
    }
}
