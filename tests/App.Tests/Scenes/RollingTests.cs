/*
 * Drives the rolling state by itself, using scripted pointer positions as the swipe.
 * AtTheRollingSpot activates the state with a level-4 carpet and waits for WaitingForSwipe; the
 * tests then drag upward until that flag drops, and wait for StateFinished when shelving matters.
 * A level without a rolling stage takes a shorter path that finishes during Activate. Because the
 * home screen is held, the stored level number does not follow the carpet's level and is set by
 * the tests that check it.
 */
using System.Numerics;
using App.Scenes;
using Engine;
using Kestrel;

namespace App.Tests.Scenes;

/// <summary>The rolling state in the real main scene, driven on its own with a level of its own.</summary>
[Collection(EngineWorldCollection.Name)]
public class RollingTests
{
    /// <summary>
    /// 0 is a flat carpet and 1 a completely rolled one.
    /// </summary>
    private static float RollAmount(Carpet carpet) => carpet.GetComponentInChildren<CarpetRollDeformer>()!.Amount;

    /// <summary>Lays a level-4 carpet out and waits until it lies at the rolling spot, sparkling, waiting for the swipe.</summary>
    private static (MainSceneWorld World, MainScene Scene, LevelData Level, Carpet Carpet) AtTheRollingSpot()
    {
        // The world is handed back alive, so the caller owns it and disposes of it through its own
        // using variable.
        var world = new MainSceneWorld();
        var scene = world.BuildHeld();
        var level = world.LevelWithCarpet(4);
        scene.Roll.Activate(level);
        world.RunUntil(() => scene.Roll.WaitingForSwipe, 2, "the carpet reaching the rolling spot");
        return (world, scene, level, level.InstantiatedCarpets[0]);
    }

    [Fact]
    public void Without_a_rolling_stage_the_carpet_slides_out_and_the_level_advances_in_the_same_frame()
    {
        using var world = new MainSceneWorld();
        var scene = world.BuildHeld();
        StorageModule.SetValue(PlayerData.CurrentLevelKey, 3);
        var level = world.LevelWithCarpet(3);
        var x = level.InstantiatedCarpets[0].Transform.Position.X;

        scene.Roll.Activate(level);
        // No frame has run yet: the state finishes and level 3 becomes 4 inside Activate, while
        // the slide goes on for about 0.35 s.
        Assert.True(scene.Roll.StateFinished);
        Assert.Equal(4, PlayerData.CurrentLevel);
        world.RunSeconds(0.35);
        Assert.Equal(x - 30f, level.InstantiatedCarpets[0].Transform.Position.X, 3);
    }

    [Fact]
    public void The_carpet_waits_at_the_rolling_spot_in_front_of_the_shelf_room_which_has_slid_in()
    {
        var (world, scene, _, carpet) = AtTheRollingSpot();
        using var _w = world;
        Assert.Equal(scene.Shelf.ShownPlaceholder.Position.X, scene.Shelf.Root.Transform.Position.X, 3);
        Assert.Equal(scene.Shelf.RollSpotPlaceholder.Position, carpet.Transform.Position);
        Assert.True(carpet.WinSparkles!.GameObject.ActiveSelf);
        Assert.Equal(0f, RollAmount(carpet));
        // One carpet a level: the slot it will take is empty, the other slots show their stub rolls.
        Assert.Equal(new[] { false, true, true }, scene.Shelf.StubCarpets.Select(s => s.ActiveSelf));
    }

    [Fact]
    public void An_upward_swipe_rolls_the_carpet_a_downward_one_never_unrolls_it_and_ninety_percent_completes_it_next_frame()
    {
        var (world, scene, _, carpet) = AtTheRollingSpot();
        using var _w = world;
        var roll = scene.Roll;
        var x = Screen.Width * 0.5f;
        // The first press only sets where the swipe starts. Later presses without a release move
        // the same held pointer.
        world.Pointer.Press(new Vector2(x, 200f));
        world.Loop.RunFrame();
        var y = 200f;
        // Up until a third of the way.
        while (roll.RollProgress < 0.33f)
        {
            y += 12f;
            world.Pointer.Press(new Vector2(x, y));
            world.Loop.RunFrame();
        }
        var progress = roll.RollProgress;
        var amount = RollAmount(carpet);
        Assert.True(amount > 0.25f, $"rolled {amount}");
        Assert.Equal(progress, scene.Ui.LevelProgress.Progress, 3);

        // Down: nothing changes.
        for (var i = 0; i < 20; i++)
        {
            y -= 12f;
            world.Pointer.Press(new Vector2(x, y));
            world.Loop.RunFrame();
        }
        // Compared exactly, because a downward move must leave the progress untouched, not merely
        // close to it.
        Assert.Equal(progress, roll.RollProgress);
        Assert.Equal(amount, RollAmount(carpet));
        Assert.Equal(progress, scene.Ui.LevelProgress.Progress, 3);

        // Up again until just past nine tenths: the roll completes in the next frame, without further movement.
        while (roll.RollProgress < 0.9f)
        {
            Assert.True(roll.WaitingForSwipe);
            y += 12f;
            world.Pointer.Press(new Vector2(x, y));
            world.Loop.RunFrame();
        }
        // The last drag has passed 0.9 but not reached 1, and the state still waits. The frame run
        // next, with the pointer at rest, is what completes the roll.
        Assert.True(roll.RollProgress < 1f);
        Assert.True(roll.WaitingForSwipe);
        world.Loop.RunFrame();
        Assert.False(roll.WaitingForSwipe);
        Assert.Equal(1f, RollAmount(carpet));
        Assert.Equal(1f, scene.Ui.LevelProgress.Progress);
        world.Pointer.Release();
    }

    [Fact]
    public void Haptic_pulses_of_a_slow_swipe_come_at_most_every_tenth_of_a_second()
    {
        var (world, scene, _, _) = AtTheRollingSpot();
        using var _w = world;
        // The counts are static, so pulses from earlier tests have to be cleared first.
        Haptics.ResetCounts();
        var x = Screen.Width * 0.5f;
        var y = 100f;
        world.Pointer.Press(new Vector2(x, y));
        world.Loop.RunFrame();
        var frames = 0;
        var pulseFrames = new List<int>();
        while (scene.Roll.RollProgress < 0.8f)
        {
            // Two pixels a frame is slow enough for the time limit between pulses to matter.
            y += 2f;
            world.Pointer.Press(new Vector2(x, y));
            var before = Haptics.Count(HapticPulse.Light);
            world.Loop.RunFrame();
            frames++;
            if (Haptics.Count(HapticPulse.Light) > before)
                pulseFrames.Add(frames);
        }
        world.Pointer.Release();
        // With fewer than two pulses there would be no gaps, and the check below would pass
        // without testing anything.
        Assert.True(pulseFrames.Count >= 5, $"{pulseFrames.Count} pulses in {frames} frames");
        // Pairs each pulse with the next: pulses in frames 3, 9 and 16 give gaps of 6 and 7.
        var gaps = pulseFrames.Zip(pulseFrames.Skip(1), (a, b) => b - a);
        // At 60 frames a second a tenth of a second is six frames.
        Assert.All(gaps, gap => Assert.True(gap >= 6, $"pulses {gap} frames apart"));
    }

    [Fact]
    public void A_rolled_carpet_flashes_goes_into_slot_0_and_the_level_advances()
    {
        var (world, scene, _, carpet) = AtTheRollingSpot();
        using var _w = world;
        // Must be stored before the roll completes, since the state advances whatever number it
        // finds.
        StorageModule.SetValue(PlayerData.CurrentLevelKey, 4);
        var x = Screen.Width * 0.5f;
        world.Pointer.Press(new Vector2(x, 100f));
        world.Loop.RunFrame();
        // The first pass repeats the starting point and moves nothing; after that the pointer
        // climbs 40 pixels a frame until the state stops waiting.
        for (var y = 100f; scene.Roll.WaitingForSwipe; y += 40f)
        {
            world.Pointer.Press(new Vector2(x, y));
            world.Loop.RunFrame();
        }
        world.Pointer.Release();
        world.RunUntil(() => scene.Roll.StateFinished, 4, "the shelving");

        var slot = scene.Shelf.Slots[0];
        Assert.Same(slot, carpet.Transform.Parent);
        // The carpet is placed by its bottom, not its origin, so that is the point compared with
        // the slot.
        Assert.True(Vector3.Distance(slot.Position, carpet.CarpetBottomPosition) < 0.01f, $"bottom at {carpet.CarpetBottomPosition}, slot at {slot.Position}");
        Assert.Equal(5, PlayerData.CurrentLevel);
        Assert.Equal(1f, RollAmount(carpet));
    }

    [Fact]
    public void While_the_roll_flies_to_the_shelf_the_level_header_moves_away_and_the_roll_lands_at_its_own_size()
    {
        var (world, scene, _, carpet) = AtTheRollingSpot();
        using var _w = world;
        var header = scene.Ui.LevelProgress;
        // The header may not be up when the state is driven alone. It has to be showing first, or
        // its leaving would prove nothing.
        if (!header.Visible)
            header.Show(null);
        world.RunSeconds(0.5);
        Assert.True(header.Visible);
        var size = carpet.Transform.LocalScale;
        var x = Screen.Width * 0.5f;
        for (var y = 100f; scene.Roll.WaitingForSwipe; y += 40f)
        {
            world.Pointer.Press(new Vector2(x, y));
            world.Loop.RunFrame();
        }
        world.Pointer.Release();

        world.RunUntil(() => !header.Visible, 2, "the header leaving");
        world.RunUntil(() => scene.Roll.StateFinished, 4, "the shelving");
        Assert.Same(scene.Shelf.Slots[0], carpet.Transform.Parent);
        // Read after the carpet has become a child of the slot, so neither the flight nor the new
        // parent may leave its local scale changed.
        Assert.Equal(size, carpet.Transform.LocalScale);
    }
}
