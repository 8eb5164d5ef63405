/*
 * Checks tweens against the clock: time scale, coroutines that wait for a tween, and memory use
 * while many run. Time.TimeScale and the frame counter are shared engine state, so each test
 * begins with a fresh world from TweenTestWorld.
 */
using System.Collections;

namespace Engine.Tests.Tweening;

public class TweenTimingTests
{
    [Fact]
    public void Time_scale_zero_freezes_scaled_tweens_but_not_unscaled_ones()
    {
        var loop = TweenTestWorld.Start();
        float scaled = 0, unscaled = 0;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        loop.RunFrames(2);
        Time.TimeScale = 0f;
        loop.RunFrames(4);
        Assert.Equal(0.25f, scaled, 4);
        Assert.Equal(0.75f, unscaled, 4);
        // At half speed two frames add 0.125 s to the scaled tween, giving 0.375, while the
        // unscaled one gains the full 0.25 s and ends at 1.
        Time.TimeScale = 0.5f;
        loop.RunFrames(2);
        Assert.Equal(0.375f, scaled, 4);
        Assert.Equal(1f, unscaled);
    }

    private sealed class Waiter : Behaviour
    {
        public List<string> Log { get; } = new();

        public IEnumerator Run(Tween tween)
        {
            Log.Add($"wait at {Time.FrameCount}");
            // Suspends the coroutine until the tween has completed or been killed; the logged
            // frame numbers show when it resumed.
            yield return tween.WaitForCompletion();
            Log.Add($"done at {Time.FrameCount}");
        }
    }

    [Fact]
    public void A_timed_sequence_waits_for_completion_or_a_kill()
    {
        var loop = TweenTestWorld.Start();
        var waiter = new GameObject("waiter").AddComponent<Waiter>();
        var value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 0.5f);
        waiter.StartCoroutine(waiter.Run(tween));
        loop.RunFrames(4); // completes in the tween phase of the 4th frame (frame 5 of the run)
        Assert.True(tween.IsComplete);
        Assert.Equal(new[] { "wait at 1" }, waiter.Log);
        // The waiter had its turn in frame 5 before the tween finished, so it resumes in frame 6.
        loop.RunFrame();
        Assert.Equal(new[] { "wait at 1", "done at 6" }, waiter.Log);

        waiter.Log.Clear();
        var endless = Tweens.To(() => value, v => value = v, 0f, 1f).SetLoops(-1);
        waiter.StartCoroutine(waiter.Run(endless));
        // 2.5 s covers two full loops; finishing a loop must not release the waiter, but the kill
        // below does.
        loop.RunFrames(20);
        Assert.Single(waiter.Log);
        endless.Kill();
        loop.RunFrame();
        Assert.Equal(2, waiter.Log.Count);
    }

    [Fact]
    public void Five_hundred_running_tweens_update_without_allocating()
    {
        var loop = TweenTestWorld.Start();
        var objects = new Transform[100];
        for (var i = 0; i < objects.Length; i++)
            objects[i] = new GameObject("o" + i).Transform;
        var values = new float[100];
        for (var i = 0; i < 100; i++)
        {
            var t = objects[i];
            // The lambdas need a copy per iteration: a for loop's variable is shared, so they
            // would all see its final value, 100, which is outside the array.
            var index = i;
            t.DOMoveX(5f, 1f).SetLoops(-1, LoopType.Yoyo);
            t.DOLocalRotate(new System.Numerics.Vector3(0, 90, 0), 0.7f).SetLoops(-1, LoopType.Restart);
            t.DOScale(2f, 0.3f).SetLoops(-1, LoopType.Yoyo).SetUpdate(unscaled: true);
            Tweens.To(() => values[index], v => values[index] = v, 1f, 0.4f).SetLoops(-1, LoopType.Incremental);
            Tweens.Sequence()
                .Append(Tweens.To(() => values[index], v => values[index] = v, 2f, 0.2f))
                .AppendInterval(0.1f)
                .AppendCallback(static () => { })
                .SetLoops(-1);
        }
        // Five per object: four tweens and one sequence, whose inner tween is not counted.
        Assert.Equal(500, Tweens.ActiveCount);
        // 3.75 s exceeds the longest cycle of 1 s, so every loop has already wrapped at least once
        // before measuring.
        loop.RunFrames(30); // warm-up: first starts, lists settle, code paths jitted

        // This counter covers the current thread, so allocations made by other threads don't
        // disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        loop.RunFrames(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(500, Tweens.ActiveCount);
    }
}
