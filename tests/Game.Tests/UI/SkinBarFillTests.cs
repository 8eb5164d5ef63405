/*
 * Checks the skin progress bar on the level-finished screen by running its fill coroutine and
 * sampling it at chosen times. StartFill writes the stored skin and progress, shows the info group
 * so that it creates its bar, then starts the fill and returns a probe that tells whether it is
 * still going. The tests add up RunSeconds calls from that moment, so changing one wait shifts
 * every later check in the same test.
 */
using System.Collections;
using Kestrel;

namespace Game.Tests.UI;

public class SkinBarFillTests
{
    /// <summary>
    /// The path the group loads for skin index 1; the number in the name is one higher than the
    /// index.
    /// </summary>
    private const string Template = "Prefabs/VacuumCleanerIcons/VacuumCleanerIcon2";

    /// <summary>The info group shown for skin 1 (so its bar is made), and the fill started as the finish state starts it.</summary>
    private static (FinishedLevelInfoUIGroup Info, SkinProgressBar Bar, Func<bool> Running) StartFill(UiTestWorld world, float target, float start)
    {
        // Both values must be stored before Show, which builds the bar from them; the label
        // already reads 40% before any frame has run.
        StorageModule.SetValue(PlayerData.NextSkinOpenIndexKey, 1);
        StorageModule.SetValue(PlayerData.CurrentSkinProgressKey, start);
        var info = ScreenParts.FinishInfo(world, Template);
        info.Initialize(false);
        info.Show(null);
        var bar = info.SkinIconProgressBar!;
        var done = false;
        // Wraps the fill so that done flips only after the whole routine ends, including its
        // closing pause. A probe that still returns true therefore means filling, pulsing or
        // pausing.
        IEnumerator Run()
        {
            yield return info.FillSkinProgressBar(target, start);
            done = true;
        }
        info.StartCoroutine(Run());
        return (info, bar, () => !done);
    }

    private static bool Playing(string clip) => AudioController.IsSoundPlaying(clip, StreamGroup.FX);

    [Fact]
    public void A_fill_from_forty_to_sixty_five_percent_counts_in_one_second_rises_over_two_and_pauses()
    {
        using var world = new UiTestWorld();
        var (_, bar, running) = StartFill(world, 0.65f, 0.4f);
        Assert.Equal("40%", bar.ProgressText!.Value);
        Assert.Equal(40f, bar.FillHeight, 3);
        Assert.True(Playing("fill"));

        // The rise is 25 units over 2 s, so 0.5 s adds 6.25 and the bar stands near 46.25.
        world.RunSeconds(0.5);
        Assert.InRange(bar.FillHeight, 45f, 48f); // a quarter of the way after half a second of two
        // Now at 1.05 s: the count has ended at 1 s, while the bar is only near 53.
        world.RunSeconds(0.55);
        Assert.Equal("65%", bar.ProgressText.Value);
        Assert.True(bar.FillHeight < 60f);
        world.RunSeconds(1.0);
        Assert.Equal(65f, bar.FillHeight, 3);
        Assert.True(running()); // the half-second pause that follows every fill
        // Now at 2.55 s, past the 2 s rise and the 0.5 s pause. The target was below full, so
        // there is no full sound and no pulse.
        world.RunSeconds(0.5);
        Assert.False(running());
        Assert.False(Playing("full"));
        Assert.Equal(1f, bar.Transform.LocalScale.X);
    }

    [Fact]
    public void A_fill_from_ninety_five_percent_to_full_is_quick_silent_then_sounds_full_and_pulses()
    {
        using var world = new UiTestWorld();
        var (_, bar, running) = StartFill(world, 1f, 0.95f);
        Assert.False(Playing("fill"));
        // Rounds to 19 frames, about 0.317 s, and the last five units are already filled.
        world.RunSeconds(0.32);
        Assert.Equal(100f, bar.FillHeight, 3);
        Assert.True(Playing("full"));
        world.RunSeconds(0.5); // top of the pulse
        Assert.InRange(bar.Transform.LocalScale.X, 1.15f, 1.2f);
        // About 1.37 s from the start: the pulse is back at normal size and the tint has reached
        // the filled colour, but the closing pause still holds the routine.
        world.RunSeconds(0.55);
        Assert.Equal(1f, bar.Transform.LocalScale.X, 2);
        var tint = bar.ProgressBarFillImage!.Color;
        Assert.Equal(bar.ProgressBarFilledColor.B, tint.B, 2);
        Assert.True(running());
        world.RunSeconds(0.55);
        Assert.False(running());
    }

    [Fact]
    public void A_target_of_0_654_counts_to_66_percent_while_the_bar_stops_at_its_own_height()
    {
        using var world = new UiTestWorld();
        var (_, bar, _) = StartFill(world, 0.654f, 0.5f);
        // Long enough for both the 1 s count and the 2 s rise. The label rounds 65.4 up to 66,
        // while the height keeps the exact fraction.
        world.RunSeconds(2.2);
        Assert.Equal("66%", bar.ProgressText!.Value);
        Assert.Equal(65.4f, bar.FillHeight, 3);
    }

    [Fact]
    public void Each_show_makes_a_fresh_bar_for_the_target_skin_with_the_stored_progress_and_a_hide_destroys_it()
    {
        using var world = new UiTestWorld();
        // The title shows one less than the stored level, so 4 gives LEVEL 3.
        StorageModule.SetValue(PlayerData.CurrentLevelKey, 4);
        var (info, bar, _) = StartFill(world, 0.65f, 0.4f);
        Assert.Equal("LEVEL 3 COMPLETED!", info.LevelNumberText!.Value);
        Assert.Equal("40%", bar.ProgressText!.Value);
        Assert.Same(info.SkinProgressBarIconParent!.Transform, bar.Transform.Parent);
        world.RunSeconds(0.1);
        Assert.True(info.ConfettParticles!.ActiveSelf);

        // Hides the group only 0.1 s into the fill, so the clean-up is checked with the coroutine
        // still under way. The frame after it lets the destruction take effect.
        info.Hide();
        world.Loop.RunFrame();
        Assert.True(bar.IsDestroyed);
        Assert.Null(info.SkinIconProgressBar);
        Assert.False(info.ConfettParticles.ActiveSelf);
        Assert.False(info.VacuumCleanerIconParent!.ActiveSelf);
    }
}
