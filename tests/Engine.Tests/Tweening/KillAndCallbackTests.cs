/*
 * Checks how tweens end, by kill, completion or exception, and which callbacks run on the way.
 * Each test starts a fresh world from TweenTestWorld, whose frames last 0.125 s, so eight frames
 * make one second. Callbacks append to a list or set a variable, which lets the tests compare
 * order as well as occurrence.
 */
namespace Engine.Tests.Tweening;

public class KillAndCallbackTests
{
    [Fact]
    public void Killing_without_completing_skips_on_complete_but_runs_on_kill()
    {
        var loop = TweenTestWorld.Start();
        var value = 0f;
        var calls = new List<string>();
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f)
            .SetEase(Ease.Linear)
            .OnComplete(() => calls.Add("complete"))
            .OnKill(() => calls.Add("kill"));
        loop.RunFrames(4);
        tween.Kill();
        // Four frames brought the value to 5. These eight would carry a live tween past its end,
        // so a value still at 5 shows that the kill stopped it.
        loop.RunFrames(8);
        Assert.Equal(new[] { "kill" }, calls);
        Assert.Equal(5f, value, 4);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void Killing_with_completing_jumps_to_the_end_and_calls_on_complete_first()
    {
        var loop = TweenTestWorld.Start();
        var value = 0f;
        var calls = new List<string>();
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f)
            .SetDelay(5f)
            .OnStart(() => calls.Add("start"))
            .OnComplete(() => calls.Add("complete"))
            .OnKill(() => calls.Add("kill"));
        loop.RunFrames(2);
        // Only 0.25 s of the 5 s delay has passed, so the tween has not started; completing it
        // must still run the start callback before the other two.
        tween.Kill(complete: true);
        Assert.Equal(10f, value);
        Assert.Equal(new[] { "start", "complete", "kill" }, calls);
        // A second kill finds the tween already dead and must not call anything again.
        tween.Kill(complete: true);
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void Kill_all_kills_everything_alive()
    {
        var loop = TweenTestWorld.Start();
        Tweens.To(() => 0f, _ => { }, 1f, 1f);
        // A sequence counts as one active tween, even with nothing but an interval in it.
        Tweens.Sequence().AppendInterval(1f);
        Assert.Equal(2, Tweens.ActiveCount);
        Assert.Equal(2, Tweens.KillAll());
        loop.RunFrame();
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_kills_only_its_own_tween()
    {
        var loop = TweenTestWorld.Start();
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            var healthy = 0f;
            var broken = 0f;
            var bad = Tweens.To(() => broken, v => broken = v, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
            var good = Tweens.To(() => healthy, v => healthy = v, 1f, 1f);
            loop.RunFrames(2);
            Assert.False(bad.IsActive);
            Assert.True(good.IsPlaying);
            Assert.True(sink.Contains(LogLevel.Error, "boom"));
            // Ten frames in all, 1.25 s, take the healthy tween past its one second, so it rests
            // exactly on 1.
            loop.RunFrames(8);
            Assert.Equal(1f, healthy);

            // The exception now comes from the value setter instead of a callback, and must be
            // contained the same way.
            var throwingSetter = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter"), 1f, 1f);
            loop.RunFrame();
            Assert.False(throwingSetter.IsActive);
            Assert.True(sink.Contains(LogLevel.Error, "setter"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void A_tween_made_in_a_completion_callback_starts_advancing_next_frame()
    {
        var loop = TweenTestWorld.Start();
        var second = 0f;
        Tweener<float>? next = null;
        // The outer tween lasts exactly one frame, so its callback creates the next one during
        // that frame's update. The new tween stays at 0 until the following frame, which moves it
        // by 0.125 / 0.25 = 0.5.
        Tweens.To(() => 0f, _ => { }, 1f, 0.125f)
            .OnComplete(() => next = Tweens.To(() => second, v => second = v, 1f, 0.25f).SetEase(Ease.Linear));
        loop.RunFrame();
        Assert.NotNull(next);
        Assert.Equal(0f, second);
        loop.RunFrame();
        Assert.Equal(0.5f, second, 4);
    }
}
