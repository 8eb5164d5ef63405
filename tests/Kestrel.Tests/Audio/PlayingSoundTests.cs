/*
 * Checks the handle a caller gets for a playing sound: its callbacks, pausing, looping, fading and
 * waiting, and what it does once the sound is over. Streams are pooled and reused, so a handle
 * must stop acting on its stream when its own sound ends, even if that stream already plays
 * something else. Tests start a sound through the static controller, run the world's frames past
 * or partway through the clip, then check the handle and the stream. A last test measures that
 * repeated playing allocates nothing once the pools are filled.
 */
using System.Collections;
using Engine;

namespace Kestrel.Tests.Audio;

public class PlayingSoundTests
{
    [Fact]
    public void A_stale_handle_never_touches_the_stream_reused_for_another_sound()
    {
        using var world = new AudioTestWorld(("short", 0.2f), ("long", 2f));
        AudioController.Initialize();
        var first = AudioController.PlaySound("short");
        var stream = first.Stream;
        // The 0.2 second clip ends here and its stream falls idle, which the reuse below depends
        // on.
        world.RunSeconds(0.3);
        Assert.False(first.IsLive);

        var second = AudioController.PlaySound("long", StreamGroup.FX, 0.6f);
        Assert.Same(stream, second.Stream); // the pool handed out the same stream again
        // Each setter on the dead handle must return a handle so the chain can go on, and must
        // leave the stream alone, since that stream now belongs to the second sound.
        first.Volume(0.5f).Loop(true).Mute(true).Pitch(2f).Pause(true).Stop().Stop(1f);

        Assert.True(second.IsPlaying());
        Assert.False(second.IsPaused());
        Assert.False(second.Mute());
        Assert.False(second.Loop());
        Assert.Equal(0.6f, second.Volume());
        // Reads on a dead handle give fixed answers instead of the new sound's values: volume 1
        // rather than 0.6, no time left and no clip.
        Assert.Equal(1f, first.Volume());
        Assert.Equal(0f, first.TimeLeft());
        Assert.Equal(0f, (float)first);
        Assert.Null(first.Clip());
        Assert.True(world.Warnings("AudioController: Can not access the stream because it is already completed!") >= 1);
    }

    [Fact]
    public void A_handle_is_inert_inside_its_own_stop_action_when_that_action_reuses_the_stream()
    {
        using var world = new AudioTestWorld(("short", 0.2f), ("long", 2f));
        AudioController.Initialize();
        // Declared ahead of the request because the stop action captures it. It has its value by
        // the time the action runs, since the clip ends only in the later RunSeconds.
        PlayingSound? first = null;
        PlayingSound? next = null;
        // Starts as true so that the check below also fails if the stop action never runs.
        var firstLiveInStop = true;
        first = AudioControllerBase.Play(new[] { "short" }).OnStop(() =>
        {
            // Chaining the next sound from the stop action takes the stream that has just become idle.
            next = AudioController.PlaySound("long", StreamGroup.FX, 0.6f);
            firstLiveInStop = first!.Value.IsPlaying();
            first.Value.Volume(0.1f).Loop(true).Pause(true);
        }).Start();
        var stream = first.Value.Stream;
        world.RunSeconds(0.5);

        Assert.NotNull(next);
        // Getting the same stream proves the case under test: the stream was free again before the
        // stop action ran, so the old and new handles point at one stream.
        Assert.Same(stream, next!.Value.Stream);
        Assert.False(firstLiveInStop);
        Assert.Equal(0.6f, next.Value.Volume());
        Assert.False(next.Value.Loop());
        Assert.False(next.Value.IsPaused());
        Assert.True(next.Value.IsPlaying());
    }

    [Fact]
    public void A_clip_that_ends_runs_complete_then_stop_once_and_a_stop_runs_only_stop()
    {
        using var world = new AudioTestWorld(("ding", 0.25f));
        AudioController.Initialize();
        var calls = new List<string>();
        AudioController.PlaySound("ding").OnComplete(() => calls.Add("complete")).OnStop(() => calls.Add("stop"));
        world.RunSeconds(1);
        Assert.Equal(new[] { "complete", "stop" }, calls);

        calls.Clear();
        var handle = AudioController.PlaySound("ding").OnComplete(() => calls.Add("complete")).OnStop(() => calls.Add("stop"));
        // Three frames are 0.05 seconds, well inside the 0.25 second clip, so the stop below
        // interrupts it.
        world.Loop.RunFrames(3);
        handle.Stop();
        handle.Stop();
        // Runs past the clip's natural end to show that no completion arrives after a stop, and
        // that the second Stop added no second call.
        world.RunSeconds(1);
        Assert.Equal(new[] { "stop" }, calls);

        // On a handle that is not live the callbacks run at once.
        handle.OnComplete(() => calls.Add("late complete"));
        Assert.Equal("late complete", calls[^1]);
    }

    [Fact]
    public void Callbacks_that_throw_are_logged_and_the_stream_still_stops()
    {
        using var world = new AudioTestWorld(("ding", 0.1f));
        AudioController.Initialize();
        var handle = AudioController.PlaySound("ding")
            .OnComplete(() => throw new InvalidOperationException("boom"))
            .OnStop(() => throw new InvalidOperationException("bang"));
        var stream = handle.Stream!;
        // The completion action throws first. Its exception must be caught separately, or the stop
        // action would be skipped and the stream left playing.
        world.RunSeconds(0.5);
        Assert.False(stream.IsPlaying());
        Assert.Equal(1, world.Errors("Audio On Complete InvalidOperationException - boom"));
        Assert.Equal(1, world.Errors("Audio On Stop InvalidOperationException - bang"));
    }

    [Fact]
    public void Looping_on_cancels_the_completion_and_looping_off_arms_it_again()
    {
        using var world = new AudioTestWorld(("hum", 0.5f));
        AudioController.Initialize();
        var completed = 0;
        var handle = AudioController.PlaySound("hum").OnComplete(() => completed++);
        handle.Loop(true);
        // Two seconds cover four passes of the half-second clip, and none of them may count as a
        // completion.
        world.RunSeconds(2);
        Assert.True(handle.IsPlaying());
        Assert.Equal(0, completed);
        handle.Loop(false);
        // At most one pass of 0.5 seconds is left when looping ends, so 0.6 seconds is enough for
        // the single completion.
        world.RunSeconds(0.6);
        Assert.False(handle.IsLive);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Pause_holds_the_sound_and_resume_lets_it_finish()
    {
        using var world = new AudioTestWorld(("ding", 0.5f));
        AudioController.Initialize();
        var handle = AudioController.PlaySound("ding");
        handle.Pause(true); // paused before its first frame: still not finished
        world.RunSeconds(1);
        Assert.True(handle.IsLive);
        Assert.True(handle.IsPaused());
        handle.Pause(true); // already paused: nothing

        handle.Pause(false);
        // The paused second does not count: 0.3 of 0.5 seconds is played, which leaves about 0.2.
        // A further 0.3 seconds then finishes the clip.
        world.RunSeconds(0.3);
        Assert.True(handle.IsLive);
        Assert.InRange(handle.TimeLeft(), 0.15f, 0.25f);
        world.RunSeconds(0.3);
        Assert.False(handle.IsLive);

        // The idle stream stays in the group after its sound has ended. Pausing it directly logs
        // an error, while a stale handle only warns.
        var stream = AudioController.GetGroup(StreamGroup.FX)!.Elements[0];
        stream.Pause(true);
        Assert.Equal(1, world.Errors("AudioStream: Pause is called on non-playing AudioStream"));
    }

    [Fact]
    public void The_global_pause_holds_every_sound_except_those_that_ignore_it()
    {
        using var world = new AudioTestWorld(("ding", 0.5f), ("Button - Click", 0.5f));
        AudioController.Initialize();
        var normal = AudioController.PlaySound("ding");
        var click = AudioControllerBase.Play(new[] { "Button - Click" }).IgnorePause(true).Start();
        AudioControllerBase.Pause(true);
        Assert.True(AudioControllerBase.IsPaused());
        // One second is twice the length of either clip, so only the held one can still be live.
        world.RunSeconds(1);
        Assert.True(normal.IsLive);
        Assert.False(click.IsLive);
        AudioControllerBase.Pause(false);
        world.RunSeconds(0.6);
        Assert.False(normal.IsLive);
    }

    [Fact]
    public void A_stop_with_a_fade_longer_than_the_time_left_fades_over_the_time_left()
    {
        using var world = new AudioTestWorld(("tone", 3f));
        AudioController.Initialize();
        var stops = 0;
        var handle = AudioController.PlaySound("tone", StreamGroup.FX, 1f).OnStop(() => stops++);
        var source = handle.Stream!.GetSource()!;
        world.RunSeconds(2);
        Assert.Equal(0.8f, source.Volume, 3);
        // One of the three seconds is left, so the fade asked for as two seconds is cut to one. At
        // full length the volume would be 0.6 at the next check instead of 0.4.
        handle.Stop(2f);
        world.RunSeconds(0.5);
        Assert.InRange(source.Volume, 0.35f, 0.45f); // halfway down from 0.8 after half of the one second left
        world.RunSeconds(0.55);
        Assert.False(handle.IsLive);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void A_handle_can_be_waited_for_in_a_timed_sequence()
    {
        using var world = new AudioTestWorld(("ding", 0.5f));
        AudioController.Initialize();
        // A negative start value makes the range check fail if the coroutine never resumes.
        var ended = -1.0;
        IEnumerator Waiter()
        {
            yield return AudioController.PlaySound("ding");
            ended = Time.UnscaledTime;
        }
        var start = Time.UnscaledTime;
        world.Loop.Coroutines.StartPersistent(Waiter());
        world.RunSeconds(1);
        // The upper bound allows three frames of 1/60 second beyond the clip's length.
        Assert.InRange(ended - start, 0.5, 0.55);
    }

    [Fact]
    public void A_caller_supplied_source_joins_its_group_while_playing()
    {
        using var world = new AudioTestWorld(("ding", 0.25f));
        AudioController.Initialize();
        var source = new GameObject("own").AddComponent<AudioSource>();
        var handle = AudioControllerBase.Play(new[] { "ding" }).Start(source);
        var group = AudioController.GetGroup(StreamGroup.FX)!;
        Assert.True(handle.TryGetSource(out var got));
        Assert.Same(source, got);
        Assert.Contains(handle.Stream!, group.Elements);
        world.RunSeconds(0.5);
        // Unlike a pooled stream, one built on the caller's source leaves the group when its sound
        // ends. An empty list also shows that no pooled stream was made for this play.
        Assert.Empty(group.Elements);
        Assert.False(handle.TryGetSource(out _));
    }
}

/// <summary>
/// Guards the playing path against garbage. The warm-up and the measured part run the same Round,
/// so whatever is still allocated afterwards is a cost per sound.
/// </summary>
public class SoundAllocationTests
{
    [Fact]
    public void Playing_sounds_and_letting_them_end_makes_nothing_once_the_streams_exist()
    {
        using var world = new AudioTestWorld(("pop", 0.1f), ("shoot", 0.3f));
        AudioController.Initialize();
        var pop = AudioControllerBase.GetSound("pop");
        // Called directly, so its captured locals need no heap object. Turning it into a delegate
        // would create one.
        void Round()
        {
            // A forgotten clip, a name, a kept handle stopped early and a loop.
            AudioController.PlaySound(pop, StreamGroup.FX, 0.5f);
            AudioController.PlaySound("pop");
            AudioController.PlaySound("shoot").Stop();
            var loop = AudioController.PlaySound("shoot", StreamGroup.FX, 1f, loop: true);
            world.RunSeconds(0.2);
            // A loop has no end of its own. Left running, it would hold its stream and each round
            // would need another.
            loop.Stop();
            world.RunSeconds(0.2);
        }
        for (var i = 0; i < 3; i++)
            Round(); // streams, pooled requests and end watches are made here
        Assert.False(AudioControllerBase.IsSoundPlaying("pop"));

        // Counts allocations of this thread only, so the check covers work done on the thread that
        // runs the frames.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++)
            Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(AudioControllerBase.IsSoundPlaying("pop"));
        Assert.False(AudioControllerBase.IsSoundPlaying("shoot"));
    }
}
