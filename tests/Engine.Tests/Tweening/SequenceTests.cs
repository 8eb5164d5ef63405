/*
 * Checks how sequences place, loop and drive the tweens put into them. Each test builds a
 * timeline, steps a fresh world by frames of 0.125 s and compares values at chosen moments. Most
 * durations are multiples of the frame step, so positions on the timeline can be worked out by
 * hand. Linear easing makes each expected value a plain fraction of the elapsed time.
 */
using System.Numerics;

namespace Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Append_join_insert_and_callbacks_follow_the_timeline()
    {
        var loop = TweenTestWorld.Start();
        float a = 0, b = 0, c = 0;
        var log = new List<string>();
        // Timeline: a runs 0 to 0.5 s, b joins it at 0 and runs to 1 s, and c is inserted from
        // 0.25 to 0.5 s. The callback is appended after the longer of the joined pair, at 1 s, and
        // the insert doesn't move it.
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Join(Tweens.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add($"after join at a={a} b={b}"))
            .Insert(0.25f, Tweens.To(() => c, v => c = v, 1f, 0.25f).SetEase(Ease.Linear).OnComplete(() => log.Add("c done")))
            .OnComplete(() => log.Add("sequence done"));
        Assert.Equal(1f, seq.Duration);

        loop.RunFrames(2); // 0.25 s
        Assert.Equal((0.5f, 0.25f, 0f), (a, b, c));
        loop.RunFrames(2); // 0.5 s
        Assert.Equal((1f, 0.5f, 1f), (a, b, c));
        Assert.Equal(new[] { "c done" }, log);
        loop.RunFrames(4);
        // Three things fall on 1 s: b's last value, the callback and the sequence's completion.
        // The logged b=1 shows that values are applied before the callback runs.
        Assert.Equal(new[] { "c done", "after join at a=1 b=1", "sequence done" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Intervals_shift_what_comes_after_and_prepending_shifts_everything()
    {
        var loop = TweenTestWorld.Start();
        float x = 0;
        // The tween first sits at 0.25 s; prepending moves it to 0.5 to 0.75 s. Four frames
        // therefore leave x at 0 and the fifth brings it halfway.
        var seq = Tweens.Sequence()
            .AppendInterval(0.25f)
            .Append(Tweens.To(() => x, v => x = v, 1f, 0.25f).SetEase(Ease.Linear))
            .PrependInterval(0.25f);
        Assert.Equal(0.75f, seq.Duration);
        loop.RunFrames(4);
        Assert.Equal(0f, x);
        loop.RunFrames(1);
        Assert.Equal(0.5f, x, 4);
    }

    [Fact]
    public void A_later_tween_of_the_same_value_starts_from_where_the_earlier_one_ended()
    {
        var loop = TweenTestWorld.Start();
        var t = new GameObject("pulse").Transform;
        var seq = Tweens.Sequence()
            .Append(t.DOScale(1.5f, 0.5f).SetEase(Ease.Linear))
            .Append(t.DOScale(1f, 0.5f).SetEase(Ease.Linear));
        loop.RunFrames(6);
        Assert.Equal(1.25f, t.LocalScale.X, 4);
        loop.RunFrames(2);
        Assert.Equal(1f, t.LocalScale.X, 4);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_pulse_that_loops_forever_rewinds_each_cycle_and_pauses_at_its_start()
    {
        var loop = TweenTestWorld.Start();
        var t = new GameObject("button").Transform;
        var cycles = 0;
        // Pause 0.5 s, then up and back down twice, 0.25 s each: 1.5 s per cycle.
        var seq = Tweens.Sequence();
        for (var i = 0; i < 2; i++)
        {
            seq.Append(t.DOScale(1.2f, 0.25f).SetEase(Ease.Linear));
            seq.Append(t.DOScale(1f, 0.25f).SetEase(Ease.Linear));
        }
        // Prepended after the pulses were added, the pause still comes first. The callback sits at
        // the very end, so it counts finished cycles.
        seq.PrependInterval(0.5f).AppendCallback(() => cycles++).SetLoops(-1);

        loop.RunFrames(4); // end of the pause
        Assert.Equal(1f, t.LocalScale.X, 4);
        loop.RunFrames(2); // top of the first pulse
        Assert.Equal(1.2f, t.LocalScale.X, 4);
        loop.RunFrames(6); // cycle over
        Assert.Equal(1, cycles);
        Assert.Equal(1f, t.LocalScale.X, 4);
        loop.RunFrames(4 + 1); // into the second cycle's first pulse
        Assert.Equal(1.1f, t.LocalScale.X, 4);
        // 53 frames have now run; at 12 per cycle that is four full cycles and five frames.
        loop.RunFrames(12 * 3);
        Assert.Equal(4, cycles);
        Assert.True(seq.IsPlaying);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start()
    {
        var loop = TweenTestWorld.Start();
        var t = new GameObject("shuttle").Transform;
        var seq = Tweens.Sequence()
            .Append(t.DOMoveX(1f, 0.25f).SetEase(Ease.Linear))
            .Append(t.DOMoveY(1f, 0.25f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        // 0.625 s is 0.125 s into the backward pass, which is position 0.375 s of the timeline: x
        // is finished and y halfway.
        loop.RunFrames(5); // a quarter into the way back: y is undone first
        Assert.Equal(new Vector3(1f, 0.5f, 0f), t.Position);
        loop.RunFrames(3);
        Assert.Equal(Vector3.Zero, t.Position);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Sequences_nest_and_nested_tweens_keep_their_own_loops_and_delays()
    {
        var loop = TweenTestWorld.Start();
        float x = 0, y = 0;
        var inner = Tweens.Sequence()
            .Append(Tweens.To(() => y, v => y = v, 1f, 0.25f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo));
        var outer = Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 1f, 0.25f).SetEase(Ease.Linear).SetDelay(0.25f))
            .Append(inner)
            .SetLoops(2);
        // 0.25 s delay, 0.25 s for x and two inner loops of 0.25 s. The outer loop count is not
        // included: Duration is the length of one cycle.
        Assert.Equal(1f, outer.Duration);

        loop.RunFrames(3); // delay, then half of x
        Assert.Equal((0.5f, 0f), (x, y));
        loop.RunFrames(3); // up half of y's way
        Assert.Equal((1f, 1f), (x, y));
        loop.RunFrames(1); // y on its way back down
        Assert.Equal((1f, 0.5f), (x, y));
        // At exactly 1 s the values are those of the new cycle's start, (0, 0), not the old
        // cycle's end, (1, 0). After the last cycle the end values stay, as checked below.
        loop.RunFrames(1); // the second cycle starts from the start values
        Assert.Equal((0f, 0f), (x, y));
        loop.RunFrames(3);
        Assert.Equal(0.5f, x);
        loop.RunFrames(5);
        Assert.True(outer.IsComplete);
        Assert.Equal((1f, 0f), (x, y));
    }

    [Fact]
    public void Nested_tweens_are_driven_by_their_sequence_only()
    {
        var loop = TweenTestWorld.Start();
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            var x = 0f;
            var inner = Tweens.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear);
            var seq = Tweens.Sequence().AppendInterval(0.25f).Append(inner);
            // A nested tween belongs to its sequence, so this call is refused with a warning and x
            // goes on to reach 0.5.
            inner.Kill();
            Assert.True(inner.IsActive);
            Assert.True(sink.Contains(LogLevel.Warning, "inside a sequence"));
            loop.RunFrames(4);
            Assert.Equal(0.5f, x, 4);
            // The nested tween is not counted beside its sequence.
            Assert.Equal(1, Tweens.ActiveCount);

            loop.RunFrame();
            // Refused because the timeline is already running; the duration stays at 0.25 + 0.5.
            seq.Append(Tweens.To(() => 0f, _ => { }, 1f, 1f));
            Assert.True(sink.Contains(LogLevel.Warning, "once it has started"));
            Assert.Equal(0.75f, seq.Duration);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
