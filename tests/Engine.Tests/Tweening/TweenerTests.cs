/*
 * Checks how tweens behave as simulated time passes: easing, delays, loops, pausing and
 * completion. Each test obtains a loop from TweenTestWorld.Start, builds a tween that writes a
 * local variable, steps the loop by whole frames and compares the variable with a value worked out
 * by hand. One frame lasts 0.125 s, so 8 frames make one second, and the expected numbers depend
 * on that step. Linear easing is chosen where the test is about timing, so that progress equals
 * elapsed time over duration.
 */
namespace Engine.Tests.Tweening;

public class TweenerTests
{
    [Fact]
    public void A_number_tween_uses_the_default_out_quad_ease_and_completes_once_at_its_end()
    {
        var loop = TweenTestWorld.Start();
        var value = 0f;
        var completions = 0;
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f).OnComplete(() => completions++);
        Assert.Equal(Ease.OutQuad, tween.Ease);

        loop.RunFrames(4); // 0.5 s
        Assert.Equal(7.5f, value, 4); // out-quad at half time: 0.75 of the way
        Assert.True(tween.IsPlaying);

        loop.RunFrames(4);
        // The end value is compared exactly, without the rounding allowed at half time: the last
        // step has to land on 10 itself, not just near it.
        Assert.Equal(10f, value);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        // Extra frames after the end would expose a finished tween that is still updated and
        // raises OnComplete again.
        loop.RunFrames(3);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void The_default_ease_is_settable_for_new_tweens()
    {
        var loop = TweenTestWorld.Start();
        Tweens.DefaultEase = Ease.Linear;
        var value = 0f;
        Tweens.To(() => value, v => value = v, 8f, 1f);
        // Two frames are a quarter of the duration, so linear gives 8 * 0.25 = 2, while out-quad
        // would already be at 3.5.
        loop.RunFrames(2);
        Assert.Equal(2f, value, 4);
        // Assigning Unset does not store "no ease": the property then reads as OutQuad again.
        Tweens.DefaultEase = Ease.Unset;
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
    }

    [Fact]
    public void The_start_value_is_taken_after_the_delay_and_relative_ends_add_to_it()
    {
        var loop = TweenTestWorld.Start();
        var value = 1f;
        var started = 0;
        Tweens.To(() => value, v => value = v, 30f, 0.5f).SetRelative().SetDelay(0.5f).SetEase(Ease.Linear).OnStart(() => started++);
        // Three frames are 0.375 s, still inside the 0.5 s delay, so neither the start callback
        // nor the capture of the start value may have happened yet.
        loop.RunFrames(3);
        value = 2f; // changed during the delay: the tween starts from here
        Assert.Equal(0, started);
        loop.RunFrames(1);
        Assert.Equal(1, started);
        loop.RunFrames(2);
        // Halfway through: 2 + 30 * 0.5 = 17. Had the start been captured when the tween was
        // created, this would be 16.
        Assert.Equal(17f, value, 4);
        loop.RunFrames(2);
        Assert.Equal(32f, value, 4);
    }

    [Fact]
    public void From_jumps_to_the_given_value_and_plays_back_to_the_current_one()
    {
        var loop = TweenTestWorld.Start();
        var value = 5f;
        // From swaps the ends, so the 0 passed as target becomes the start and the current 5
        // becomes the end. The jump is made within the call, which is why 0 is seen before a frame
        // has run.
        Tweens.To(() => value, v => value = v, 0f, 1f).SetEase(Ease.Linear).From();
        Assert.Equal(0f, value);
        loop.RunFrames(4);
        Assert.Equal(2.5f, value, 4);
        loop.RunFrames(4);
        Assert.Equal(5f, value);

        var counter = -1f;
        // This form has no getter: both ends are given, and the -1 in the variable plays no part
        // in the result.
        Tweens.Value(20f, 40f, 1f, v => counter = v).SetEase(Ease.Linear);
        loop.RunFrames(4);
        Assert.Equal(30f, counter, 4);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 10f)]
    [InlineData(LoopType.Restart, 2, 10f)]
    [InlineData(LoopType.Incremental, 3, 30f)]
    public void Finite_loops_end_where_their_kind_says(LoopType type, int loops, float expectedEnd)
    {
        var loop = TweenTestWorld.Start();
        var value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 10f, 0.5f).SetLoops(loops, type);
        // A cycle of 0.5 s takes 4 frames, so one frame short of the total the tween must still be
        // playing. With 3 loops that is frame 11 of 12.
        loop.RunFrames(4 * loops - 1);
        Assert.True(tween.IsPlaying);
        loop.RunFrames(1);
        Assert.Equal(expectedEnd, value, 4);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_yoyo_plays_its_second_cycle_backwards_with_the_ease_reversed_in_time()
    {
        var loop = TweenTestWorld.Start();
        var value = 0f;
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        loop.RunFrames(8 + 2); // a quarter into the way back
        // On the way back the ease is read at time 1 - 0.25 = 0.75, giving 10 * 0.5625 = 5.625.
        // Easing the return afresh from its own start would give 9.375 instead.
        Assert.Equal(10f * 0.75f * 0.75f, value, 3);
    }

    [Fact]
    public void Endless_loops_never_complete_and_restart_from_the_start_value()
    {
        var loop = TweenTestWorld.Start();
        var value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 4f, 0.5f).SetEase(Ease.Linear).SetLoops(-1);
        // Ten full cycles and one frame: a quarter into the eleventh, so 4 * 0.25 = 1.
        loop.RunFrames(4 * 10 + 1);
        Assert.Equal(1f, value, 4);
        Assert.True(tween.IsPlaying);
        tween.Complete(); // no end to jump to
        Assert.True(tween.IsActive);
        tween.Kill();
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Pause_keeps_the_place_and_play_resumes()
    {
        var loop = TweenTestWorld.Start();
        var value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        loop.RunFrames(2);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        loop.RunFrames(5);
        Assert.Equal(0.25f, value, 4);
        tween.Play();
        // With the 2 frames before the pause this makes 8, exactly the duration. The 5 paused
        // frames must not count.
        loop.RunFrames(6);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Colour_and_alpha_tweens_leave_the_other_channels_alone()
    {
        var loop = TweenTestWorld.Start();
        var tint = new Color(1f, 0.5f, 0f, 1f);
        Tweens.ToAlpha(() => tint, c => tint = c, 0f, 1f).SetEase(Ease.Linear);
        loop.RunFrames(4);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.5f), tint);

        var other = Color.Black;
        Tweens.To(() => other, c => other = c, Color.White, 1f).SetEase(Ease.Linear);
        loop.RunFrames(4);
        Assert.Equal(0.5f, other.G, 4);
        // Both end colours have alpha 1, so a blend of all channels leaves it at 1 while green is
        // halfway.
        Assert.Equal(1f, other.A);
    }
}
