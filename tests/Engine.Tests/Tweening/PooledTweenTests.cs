/*
 * Checks the pooled Tween… extension calls against the closure-based DO… calls and against the
 * reuse of tweens by the pool. Each test starts a fresh world from TweenTestWorld, which steps
 * 0.125 s per frame, creates tweens on a transform, runs a counted number of frames and then reads
 * the transform, the handle or the allocation counter. Frame counts follow from that step: a 0.25
 * s tween needs two frames and a 1 s tween eight.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Tests.Tweening;

public class PooledTweenTests
{
    [Fact]
    public void Pooled_tweens_play_frame_for_frame_as_their_closure_counterparts()
    {
        var loop = TweenTestWorld.Start();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var rotation = MathUtil.Euler(new Vector3(0, 90, 0));
        a.DOMoveX(4f, 1f).SetEase(Ease.InOutQuad).SetDelay(0.25f);
        b.TweenMoveX(4f, 1f).SetEase(Ease.InOutQuad).SetDelay(0.25f);
        a.DORotateQuaternion(rotation, 0.5f);
        b.TweenRotation(rotation, 0.5f);
        a.DOScale(new Vector3(2f), 0.75f).SetEase(Ease.OutBack);
        b.TweenScale(new Vector3(2f), 0.75f).SetEase(Ease.OutBack);
        // Both loops together last 0.1 s, less than one 0.125 s frame, so this covers a tween that
        // goes up and back within a single step.
        a.DOMoveY(3f, 0.05f).SetLoops(2, LoopType.Yoyo);
        b.TweenMoveY(3f, 0.05f).SetLoops(2, LoopType.Yoyo);
        // The longest tween takes 0.25 s of delay plus 1 s, which is ten frames; twelve run past
        // its end. The comparisons have no tolerance, so the two kinds must compute the same
        // floats on each frame.
        for (var i = 0; i < 12; i++)
        {
            loop.RunFrame();
            Assert.Equal(a.Position, b.Position);
            Assert.Equal(a.Rotation, b.Rotation);
            Assert.Equal(a.LocalScale, b.LocalScale);
        }
        Assert.Equal(4f, b.Position.X);
        Assert.Equal(0f, b.Position.Y); // up and back
    }

    [Fact]
    public void A_handle_acts_only_on_its_own_life_of_a_reused_tween()
    {
        var loop = TweenTestWorld.Start();
        var box = new GameObject("box").Transform;
        var first = box.TweenMoveX(1f, 0.25f);
        var firstWait = first.WaitForCompletion();
        loop.RunFrames(3);
        Assert.False(first.IsActive);
        Assert.False(firstWait.KeepWaiting);

        loop.RunFrames(2); // the pool gives a tween out again two frames after it was killed
        var second = box.TweenMoveX(5f, 1f);
        Assert.True(second.IsActive);
        first.Kill(complete: true); // stale: must not touch the second life
        // Had these settings reached the second life, it would loop for 3 s and still be active
        // after the nine frames below, or throw on completing.
        first.SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo).OnComplete(() => throw new InvalidOperationException("stale callback"));
        Assert.True(second.IsActive);
        Assert.True(second.WaitForCompletion().KeepWaiting);
        loop.RunFrames(9);
        Assert.Equal(5f, box.Position.X);
        Assert.False(second.IsActive);
    }

    [Fact]
    public void A_sequence_waiting_on_a_pooled_tween_resumes_when_that_life_ends()
    {
        var loop = TweenTestWorld.Start();
        var box = new GameObject("box").Transform;
        var steps = new List<string>();

        IEnumerator Run()
        {
            yield return box.TweenMoveX(1f, 0.25f).WaitForCompletion();
            steps.Add("moved");
            // A new tween right away may reuse nothing the wait above still watches.
            yield return box.TweenMoveX(2f, 0.25f).WaitForCompletion();
            steps.Add("moved again");
        }

        loop.Coroutines.StartPersistent(Run());
        loop.RunFrames(3);
        Assert.Equal(new[] { "moved" }, steps);
        loop.RunFrames(3);
        Assert.Equal(new[] { "moved", "moved again" }, steps);
        Assert.Equal(2f, box.Position.X);
    }

    [Fact]
    public void Steady_pooled_tweens_with_state_callbacks_allocate_nothing()
    {
        var loop = TweenTestWorld.Start();
        var box = new GameObject("box").Transform;
        var done = new Counter();
        void Burst()
        {
            // The static lambda captures nothing and receives the counter as its state argument; a
            // lambda capturing done would need a closure object and spoil the zero below.
            box.TweenMoveX(box.Position.X + 1f, 0.25f).SetEase(Ease.Linear).OnComplete(static s => ((Counter)s!).Count++, done);
            box.TweenScale(new Vector3(1.5f), 0.25f);
            // Two frames finish the 0.25 s tweens and two more let the pool hand them out again,
            // so the next burst can reuse them.
            loop.RunFrames(4);
        }
        for (var i = 0; i < 3; i++)
            Burst(); // the pool fills here
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
            Burst();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(13, done.Count);
        Assert.Equal(13f, box.Position.X);
    }

    private sealed class Counter
    {
        public int Count;
    }
}
