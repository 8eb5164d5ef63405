/*
 * Checks how the engine loop starts, resumes and ends coroutines. Starting a sequence runs it at
 * once up to its first yield, and later steps come from RunFrame or RunFrames, which is why an
 * endless counter ends one higher than the frames it ran in. Local iterator functions write to
 * captured counters and lists, and the asserts read these after a set number of frames. Sequences
 * belong to a Host component, except those started through loop.Coroutines, which are given no
 * owner.
 */
using System.Collections;

namespace Engine.Tests.Coroutines;

public class CoroutineTests
{
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// Reset comes first so that the host object is created in the new world. The step of 0.1 s
    /// turns waits into frame counts: 0.5 s is five frames.
    /// </summary>
    private static Host NewHost(out EngineLoop loop)
    {
        loop = EngineLoop.Reset(new FixedStepClock(0.1));
        return new GameObject("host").AddComponent<Host>();
    }

    [Fact]
    public void Game_second_waits_freeze_under_time_scale_zero_while_real_second_waits_go_on()
    {
        var host = NewHost(out var loop);
        var gameDone = false;
        var realDone = false;
        IEnumerator Game()
        {
            yield return new WaitForSeconds(0.5f);
            gameDone = true;
        }
        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            realDone = true;
        }

        loop.RunFrame();
        Time.TimeScale = 0f;
        host.StartCoroutine(Game());
        host.StartCoroutine(Real());
        // Ten steps of 0.1 s make 1 s of real time, twice the wait, while game time at scale zero
        // does not advance.
        loop.RunFrames(10);
        Assert.True(realDone);
        Assert.False(gameDone);

        Time.TimeScale = 1f;
        // The game wait still has its full 0.5 s to go: five frames at scale 1, with one to spare.
        loop.RunFrames(6);
        Assert.True(gameDone);
    }

    [Fact]
    public void End_of_frame_wait_resumes_in_the_same_frame_after_late_update()
    {
        var host = NewHost(out var loop);
        var frames = new List<long>();
        IEnumerator Routine()
        {
            frames.Add(Time.FrameCount);
            yield return WaitForEndOfFrame.Instance;
            frames.Add(Time.FrameCount);
            yield return null;
            frames.Add(Time.FrameCount);
        }

        loop.RunFrame();
        host.StartCoroutine(Routine()); // started outside a frame: the end-of-frame wait is this frame's end
        loop.RunFrame();
        loop.RunFrame();
        // 1 is recorded by the start call, 2 at the end of the next frame, and 3 after the null
        // wait, which must not resume within frame 2.
        Assert.Equal(new long[] { 1, 2, 3 }, frames);
    }

    [Fact]
    public void Nested_sequences_conditions_and_waiting_on_another_sequence()
    {
        var host = NewHost(out var loop);
        var log = new List<string>();
        var gate = false;
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }
        IEnumerator Gate()
        {
            // The lambda reads the captured variable at each check, so setting gate later in the
            // test ends this wait.
            yield return new WaitUntil(() => gate);
            log.Add("gate open");
        }
        IEnumerator Outer()
        {
            // Yielding an enumerator runs it to its end before Outer goes on. Yielding the handle
            // below waits for a sequence that was started separately.
            yield return Inner();
            var other = host.StartCoroutine(Gate());
            yield return other;
            log.Add("outer done");
        }

        host.StartCoroutine(Outer());
        loop.RunFrames(5);
        // Five frames are more than Inner needs, so the log has come to rest at the closed gate.
        Assert.Equal(new[] { "inner", "inner done" }, log);
        gate = true;
        loop.RunFrames(3);
        Assert.Equal(new[] { "inner", "inner done", "gate open", "outer done" }, log);
    }

    [Fact]
    public void An_exception_ends_only_that_sequence_and_is_logged_with_its_owner()
    {
        var host = NewHost(out var loop);
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            var ticks = 0;
            IEnumerator Faulty()
            {
                yield return null;
                throw new InvalidOperationException("boom");
            }
            IEnumerator Healthy()
            {
                while (true)
                {
                    ticks++;
                    yield return null;
                }
            }

            var faulty = host.StartCoroutine(Faulty());
            host.StartCoroutine(Healthy());
            loop.RunFrames(4);
            Assert.False(faulty.IsRunning);
            // One tick at the start and one in each of the four frames: the throw in the first
            // frame does not cost Healthy its turn, though it was started after Faulty.
            Assert.Equal(5, ticks);
            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom") && e.Context!.Contains("host"));
        }
        finally
        {
            // Runs even when an assert fails, so the sink does not stay attached for later tests.
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Sequences_stop_when_their_object_is_deactivated_or_destroyed_and_by_handle()
    {
        var host = NewHost(out var loop);
        var counts = new int[3];
        IEnumerator Count(int slot)
        {
            while (true)
            {
                counts[slot]++;
                yield return null;
            }
        }

        var second = new GameObject("second").AddComponent<Host>();
        host.StartCoroutine(Count(0));
        second.StartCoroutine(Count(1));
        var byHandle = host.StartCoroutine(Count(2));
        loop.RunFrame();
        host.GameObject.SetActive(false);
        EngineObject.Destroy(second.GameObject);
        byHandle.Stop();
        loop.RunFrames(3);
        host.GameObject.SetActive(true);
        loop.RunFrames(3);
        // Each slot stands at 2 after its start and one frame. Slot 1 gets one more tick because
        // Destroy does not end the sequence at once. Slot 0 stays at 2 because activating the host
        // again does not revive a sequence that deactivation ended.
        Assert.Equal(new[] { 2, 3, 2 }, counts);
    }

    [Fact]
    public void Persistent_sequences_survive_a_scene_change()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(0.1));
        SceneManager.Register(new SceneDefinition("a", (_, _) => { }));
        SceneManager.Register(new SceneDefinition("b", (_, _) => { }));
        var ticks = 0;
        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        loop.Coroutines.StartPersistent(Count());
        // Index 1 is scene b, counting from 0 in order of registration.
        SceneManager.LoadScene(1);
        loop.RunFrames(3);
        // One tick at the start and one in each of three frames; a sequence ended by the scene
        // change would stop short of 4.
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void A_reusable_handle_comes_back_only_after_its_sequence_ended_and_runs_the_next_one_afresh()
    {
        var loop = EngineLoop.Reset();
        var steps = new List<string>();

        IEnumerator Twice(string name)
        {
            steps.Add(name + " 1");
            yield return null;
            steps.Add(name + " 2");
        }

        var first = loop.Coroutines.StartReusable(Twice("a"));
        var second = loop.Coroutines.StartReusable(Twice("b"));
        Assert.NotSame(first, second); // the first is still running: it cannot be handed out again
        second.Stop();
        loop.RunFrame();
        Assert.False(first.IsRunning);

        // Both handles are back in the pool now; a new sequence on one runs from its start, the stopped one never resumes.
        var third = loop.Coroutines.StartReusable(Twice("c"));
        // Which of the two handles comes back is left open; only the reuse is required.
        Assert.True(ReferenceEquals(third, first) || ReferenceEquals(third, second));
        Assert.True(third.IsRunning);
        loop.RunFrames(2);
        // "b 2" is missing because b was stopped after its first step, and "c 1" shows that the
        // reused handle did not carry on an old sequence.
        Assert.Equal(new[] { "a 1", "b 1", "a 2", "c 1", "c 2" }, steps);
        Assert.False(third.IsRunning);
    }
}
