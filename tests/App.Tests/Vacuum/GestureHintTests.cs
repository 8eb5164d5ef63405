using Kestrel;

namespace App.Tests.Vacuum;

/// <summary>The first-time gesture hint and the marks of what is left, over the real vacuum stage.</summary>
[Collection(EngineWorldCollection.Name)]
public class GestureHintTests
{
    [Fact]
    public void The_hint_shows_the_first_time_goes_once_the_player_cleans_and_is_not_shown_again()
    {
        using var world = new VacuumWorld();
        world.Play(1);
        world.Loop.RunFrames(2);
        var view = world.Scene.Ui.GestureHint;
        Assert.Equal(GestureHint.Vacuum, view.Shown);
        Assert.Equal("Drag to vacuum", view.Caption!.Value);
        Assert.False(StorageModule.GetValue(GestureHints.SeenKey(GestureHint.Vacuum), false));

        // A little cleaning is enough: the hint fades and is stored as seen.
        var start = world.Gameplay.StartOpaquePixelsNum;
        world.Gameplay.StepProgress(start / 10, start, 5);
        world.Loop.RunFrames(2);
        Assert.Equal(GestureHint.None, view.Shown);
        Assert.True(StorageModule.GetValue(GestureHints.SeenKey(GestureHint.Vacuum), false));

        // Met again (the cleaner leaves the carpet and comes back), the stage starts without the hint.
        world.Cleaner.Enabled = false;
        world.Loop.RunFrames(2);
        world.Cleaner.Enabled = true;
        world.Loop.RunFrames(2);
        Assert.Equal(GestureHint.Vacuum, world.Scene.Hints.Stage);
        Assert.Equal(GestureHint.None, view.Shown);
    }

    [Fact]
    public void Near_the_end_a_stage_without_progress_for_a_few_seconds_marks_the_dirt_left_until_progress_moves()
    {
        using var world = new VacuumWorld();
        world.Play(1);
        GestureHints.MarkSeen(GestureHint.Vacuum);
        world.Cleaner.Enabled = false;
        world.Loop.RunFrame();
        world.Cleaner.Enabled = true;
        var view = world.Scene.Ui.GestureHint;
        var start = world.Gameplay.StartOpaquePixelsNum;
        world.Gameplay.StepProgress(start * 9 / 10, start, 0);

        // Stuck short of the delay: nothing marked yet; past it: the dirt is marked.
        world.Loop.RunFrames((int)(GestureHintDirector.StuckDelay * 60) - 30);
        Assert.Equal(0, view.MarkersShown);
        world.Loop.RunFrames(60);
        Assert.InRange(view.MarkersShown, 1, 3);
        var ring = view.Markers[0];
        Assert.True(ring.GameObject.ActiveSelf);
        // The mark sits over the carpet, where the dirt is.
        var carpet = world.Scene.LevelData!.InstantiatedCarpets[0].CarpetBounds;
        var (lo, hi) = (world.Camera.WorldToScreenPoint(carpet.Min), world.Camera.WorldToScreenPoint(carpet.Max));
        var at = ring.RectTransform.LocalToWorld.Translation;
        Assert.InRange(at.X, MathF.Min(lo.X, hi.X) - 1f, MathF.Max(lo.X, hi.X) + 1f);

        // Progress moves: the marks go.
        world.Gameplay.StepProgress(start * 95 / 100, start, 0);
        world.Loop.RunFrames(2);
        Assert.Equal(0, view.MarkersShown);
    }
}
