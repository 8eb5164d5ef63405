/*
 * Checks sounds made of several clips that play one after another on one stream, with silences
 * between them. The interval at index i is the silence before clip i, and one more entry gives the
 * silence after the last clip. Name lists are first turned into clips and intervals, with "||"
 * tokens read as pauses in seconds. The timing tests step frames through Follow and allow a few
 * frames of slack, because starts and ends fall on frame boundaries.
 */
using Engine;

namespace Kestrel.Tests.Audio;

public class AudioSequenceTests
{
    /// <summary>Runs frames, noting when the stream's source starts each clip, until the sound is over.</summary>
    private static (List<(string Clip, double At)> Starts, double CompletedAt) Follow(AudioTestWorld world, PlayingSound handle, Func<bool> completed)
    {
        var start = Time.UnscaledTime;
        var source = handle.Stream!.GetSource()!;
        var starts = new List<(string, double)>();
        AudioClip? last = null;
        // The limit of 600 frames is ten seconds, so a sound that never completes fails the later
        // checks instead of hanging the test.
        for (var frame = 0; frame < 600 && !completed(); frame++)
        {
            // A start is noted when the clip object changes, so the same clip twice in a row would
            // be counted once.
            if (source.IsPlaying && !ReferenceEquals(source.Clip, last))
                starts.Add((source.Clip!.Name, Time.UnscaledTime - start));
            // Keeps the previous clip during a silence; if it were reset there, a clip resuming
            // after a pause would be counted as a second start.
            last = source.IsPlaying ? source.Clip : last;
            world.Loop.RunFrame();
        }
        return (starts, Time.UnscaledTime - start);
    }

    [Fact]
    public void Pauses_come_before_each_clip_and_a_trailing_pause_after_the_last()
    {
        using var world = new AudioTestWorld();
        var a = AudioTestWorld.Clip("a", 0.25f);
        var b = AudioTestWorld.Clip("b", 0.25f);
        var completed = false;
        // 0.5 s before a, nothing before b and 1 s after it: a starts at 0.5, b at 0.75, and the
        // whole ends at 2.0.
        var handle = AudioControllerBase.Play(new[] { a, b }).Intervals(new[] { 0.5f, 0f, 1f }).OnComplete(() => completed = true).Start();
        Assert.True(handle.IsSequence());
        var (starts, completedAt) = Follow(world, handle, () => completed);

        Assert.Equal(new[] { "a", "b" }, starts.Select(s => s.Clip));
        Assert.InRange(starts[0].At, 0.49, 0.55);
        Assert.InRange(starts[1].At, 0.74, 0.82);
        Assert.InRange(completedAt, 1.99, 2.1); // 0.5 + 0.25 + 0.25 + 1
        Assert.False(handle.IsLive);
    }

    [Fact]
    public void A_name_list_turns_pause_tokens_into_intervals_and_skips_missing_names()
    {
        using var world = new AudioTestWorld(("a", 0.25f), ("b", 0.25f));
        AudioController.Initialize();
        var request = AudioControllerBase.Play(new[] { "a", "||0.5", "nope", "||0.25", "B", "||oops", "||1" });
        Assert.Equal(new[] { "a", "b" }, request.AudioClips.Select(c => c!.Name));
        // "a" has no pause before it, hence 0. The missing name is dropped, so the pauses around
        // it add up to 0.5 + 0.25 = 0.75 before "b". The unreadable token adds nothing, and the
        // final 1 becomes the trailing pause.
        Assert.Equal(new[] { 0f, 0.75f, 1f }, request.IntervalsValue);
        Assert.Equal(1, world.Errors("LocalizationManager: Sound [nope] not found!"));

        var completed = false;
        var handle = request.OnComplete(() => completed = true).Start();
        var (starts, completedAt) = Follow(world, handle, () => completed);
        Assert.Equal(new[] { "a", "b" }, starts.Select(s => s.Clip));
        Assert.InRange(starts[1].At, 0.99, 1.08); // a, then 0.75 s
        // 0.25 + 0.75 + 0.25 + 1 = 2.25 seconds in all.
        Assert.InRange(completedAt, 2.24, 2.35);
    }

    [Fact]
    public void Pause_tokens_read_the_same_where_the_decimal_separator_is_a_comma_and_negative_ones_are_ignored()
    {
        using var world = new AudioTestWorld(("a", 0.25f), ("b", 0.25f));
        AudioController.Initialize();
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // German number rules treat the dot as a group separator, so parsing "0.5" with the
        // current culture would give 5.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal("0,5", 0.5f.ToString(System.Globalization.CultureInfo.CurrentCulture)); // the device's culture really is comma-decimal

            var request = AudioControllerBase.Play(new[] { "a", "||0.5", "||-3", "b", "||1.25" });

            // The negative token is skipped rather than subtracted, so the pause before b stays at
            // 0.5.
            Assert.Equal(new[] { 0f, 0.5f, 1.25f }, request.IntervalsValue);
        }
        finally
        {
            // Put back even when an assertion fails, since the culture would otherwise stay on the
            // thread for whatever runs next.
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_name_list_whose_names_all_miss_logs_once_and_plays_nothing()
    {
        using var world = new AudioTestWorld(("a", 0.25f));
        AudioController.Initialize();
        var calls = new List<string>();
        var handle = AudioController.PlaySound(new[] { "x", "||1", "y" }, StreamGroup.FX, 0f);
        Assert.Equal(1, world.Errors("AudioController: No sound was found for a queue! Sound Names: x, ||1, y"));
        Assert.False(handle.IsLive);
        // The request is given up before a stream is taken, so the group has not grown.
        Assert.Empty(AudioController.GetGroup(StreamGroup.FX)!.Elements);

        // An empty request is over at once: both callbacks run when it starts.
        AudioControllerBase.Play(Array.Empty<string>()).OnComplete(() => calls.Add("complete")).OnStop(() => calls.Add("stop")).Start();
        Assert.Equal(new[] { "complete", "stop" }, calls);
        Assert.Equal(1, world.Errors("AudioController: ArgumentNull - Audio clip names can not be empty!"));
    }

    [Fact]
    public void A_looping_sequence_starts_over_and_stopping_it_runs_stop_once()
    {
        using var world = new AudioTestWorld(("a", 0.2f), ("b", 0.2f));
        AudioController.Initialize();
        var completes = 0;
        var stops = 0;
        var handle = AudioController.PlaySound(new[] { "a", "b" }, StreamGroup.FX, 0.1f, 1f, loop: true)
            .OnComplete(() => completes++).OnStop(() => stops++);
        Assert.True(handle.Loop());
        // 2 × (0.1 + 0.2) = 0.6, plus two frames of 1/60 s, is about 0.633.
        Assert.InRange(handle.Length(), 0.6f, 0.65f); // two pauses of 0.1 and two clips of 0.2, plus a frame each
        world.RunSeconds(3);
        Assert.True(handle.IsPlaying());
        // The current round is allowed to finish, which takes at most about 0.63 s. The single
        // completion counted below also shows that the earlier rounds did not report one.
        handle.Loop(false);
        world.RunSeconds(1);
        Assert.False(handle.IsLive);
        Assert.Equal(1, completes);
        Assert.Equal(1, stops);

        var again = AudioController.PlaySound(new[] { "a", "b" }, StreamGroup.FX, 0f, 1f, loop: true).OnStop(() => stops++);
        world.RunSeconds(0.3);
        again.Stop();
        // Leaves time for the rest of the sequence: the next clip must not start after the stop,
        // and the stop action must not run again.
        world.RunSeconds(1);
        Assert.Equal(2, stops);
        // The handle may have let go of its stream by now, which also counts as not playing.
        Assert.False(again.Stream?.IsPlaying() ?? false);
    }

    [Fact]
    public void The_full_length_counts_pauses_clips_and_a_frame_per_clip()
    {
        using var world = new AudioTestWorld();
        var request = AudioControllerBase.Play(new[] { AudioTestWorld.Clip("a", 1f), null, AudioTestWorld.Clip("b", 0.5f) })
            .Intervals(new[] { 0.25f, 0.5f, 0.25f, 9f }).Pitch(2f);
        // (0.25 + 0.5 + frame) + (0.5 + 0.25 + 0.25 + frame); the interval past the last clip is not counted.
        Assert.Equal(1.75f + 2 * Time.DeltaTime, request.CalculateFullLength(), 4);
    }
}
