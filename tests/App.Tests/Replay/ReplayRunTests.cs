/*
 * Runs the game as child processes with --record and --replay, and judges it by exit code, printed
 * text and the files it leaves behind. The recording tests load the written file through
 * ReplayFile first, to prove the run did something worth replaying, and then let a second process
 * play it back. The refusal tests make their input in process, with Small, ReplayFileTests.Sample
 * or plain text, and expect a failing exit code with a message that names the cause. Each test has
 * a TempFolder of its own for its recordings and data folders.
 */
using App.Replay;

namespace App.Tests.Replay;

/// <summary>The real game recorded and played back, as separate processes the way a person runs them.</summary>
[Trait(TestTraits.Kind, TestTraits.GameProcess)]
public class ReplayRunTests
{
    [Fact]
    public void A_recorded_autoplayed_level_replays_to_the_same_outcome_and_a_changed_hand_does_not()
    {
        using var folder = new TempFolder("replay-run");
        var recording = Path.Combine(folder.Path, "level.ttr");
        var data = Path.Combine(folder.Path, "data");
        var recorded = AppProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--autoplay", "sweep", "--frames", "1500", "--record", recording, "--data-dir", data);
        // Assert.True is used instead of Assert.Equal so that a failure shows the child process's
        // own error output.
        Assert.True(recorded.ExitCode == 0, recorded.StdErr);
        var file = ReplayFile.Load(recording);
        Assert.Equal(1500, file.Frames.Count);
        Assert.Contains("Level_started", file.Outcome.Events);
        // The idle copy below differs from this file only in its presses, so a recording without a
        // press would leave nothing to diverge.
        Assert.Contains(file.Frames, f => f.Pressed);

        var replayed = AppProcess.Run(TimeSpan.FromSeconds(60), "--replay", recording);
        Assert.True(replayed.ExitCode == 0, replayed.StdOut + replayed.StdErr);
        Assert.Contains("the outcome matches the recording", replayed.StdOut);

        // The same start with the finger never pressed: the level is not played, and the replay says so.
        var idle = Path.Combine(folder.Path, "idle.ttr");
        // The with expression copies each frame, while the header and the expected outcome are
        // handed over as they are. The replay is therefore held to the result of the level that
        // was played.
        new ReplayFile { Header = file.Header, Frames = file.Frames.Select(f => f with { Pressed = false }).ToList(), Outcome = file.Outcome }.Save(idle);
        var diverged = AppProcess.Run(TimeSpan.FromSeconds(60), "--replay", idle);
        Assert.Equal(ExitCodes.ReplayDiverged, diverged.ExitCode);
        Assert.Contains("the outcome differs from the recording", diverged.StdOut);
        Assert.Contains("save value \"current_level\"", diverged.StdOut);
    }

    [Theory]
    [InlineData("play", "--levels", "2")] // the scripted player through two levels and the finish screens
    [InlineData("monkey", "--frames", "4000")] // random taps, drags and desktop keys between stretches of play
    public void A_recorded_run_replays_headless_to_the_same_save_values_and_analytics_events(string mode, string limit, string count)
    {
        using var folder = new TempFolder("replay-" + mode);
        var recording = Path.Combine(folder.Path, mode + ".ttr");
        // The limit and count of a row become a flag and its value, so the first row runs
        // --autoplay play --levels 2 and the second --autoplay monkey --frames 4000.
        var recorded = AppProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--autoplay", mode, limit, count, "--record", recording,
            "--data-dir", Path.Combine(folder.Path, "data"));
        Assert.True(recorded.ExitCode == 0, recorded.StdErr);
        var file = ReplayFile.Load(recording);
        // Both modes must win a level at least once, so the replay is compared over a level's end
        // and not just its opening.
        Assert.Contains("Level_Victory", file.Outcome.Events);
        Assert.Contains(file.Frames, f => f.Pressed);

        var replayed = AppProcess.Run(TimeSpan.FromSeconds(60), "--replay", recording);
        Assert.True(replayed.ExitCode == 0, replayed.StdOut + replayed.StdErr);
        Assert.Contains("the outcome matches the recording", replayed.StdOut);
    }

    /// <summary>
    /// Builds a short recording without running the game: 30 frames timed i / 60, so from 0 to
    /// about 0.48 seconds, all with the same UTC ticks. The change runs last and edits the finished
    /// object in place; null leaves it as built. Outcome is not set here, so a change that touches
    /// it works on the one ReplayFile makes itself.
    /// </summary>
    private static ReplayFile Small(Action<ReplayFile>? change = null)
    {
        var start = new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc).Ticks;
        var file = new ReplayFile
        {
            Header = new ReplayHeader { Width = 540, Height = 960, TimeZone = "Etc/UTC", StartUtcTicks = start },
            Frames = Enumerable.Range(0, 30).Select(i => new ReplayFrame { Time = i / 60.0, UtcTicks = start, Width = 540, Height = 960 }).ToList(),
        };
        change?.Invoke(file);
        return file;
    }

    [Theory]
    [InlineData("a null time zone")]
    [InlineData("no frames")]
    [InlineData("a null pause")]
    [InlineData("cut in its checksum")]
    public void A_hostile_recording_exits_4_with_a_message_and_never_crashes(string hostile)
    {
        using var folder = new TempFolder("replay-run");
        var path = Path.Combine(folder.Path, "hostile.ttr");
        // Three rows damage the object before Save writes it. The checksum row falls through to
        // null, so a sound file is saved and then cut below.
        Small(hostile switch
        {
            "a null time zone" => f => f.Header.TimeZone = null!,
            "no frames" => f => f.Frames.Clear(),
            "a null pause" => f => f.Outcome.Pauses.Add(null!),
            _ => null,
        }).Save(path);
        if (hostile == "cut in its checksum")
            File.WriteAllBytes(path, File.ReadAllBytes(path)[..^5]);

        var result = AppProcess.Run(TimeSpan.FromMinutes(1), "--replay", path);

        Assert.True(result.ExitCode == ExitCodes.ReplayUnreadable, $"exit {result.ExitCode}: {result.StdErr}");
        // A dot in the pattern does not match a line break, so the prefix, the word and the
        // closing full stop must all stand on one line that starts the error output.
        Assert.Matches("^TidyTufts: .*(replay|hostile.ttr).*\\.\n$", result.StdErr);
        // .NET prints the frames of a stack trace with this indent, so finding it would mean an
        // exception's trace had reached the user.
        Assert.DoesNotContain("   at ", result.StdErr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_replay_into_a_folder_that_is_not_empty_is_refused_and_leaves_the_folder_untouched()
    {
        using var folder = new TempFolder("replay-run");
        var recording = Path.Combine(folder.Path, "run.ttr");
        // The first recorded file would be written before the one the folder already holds is met.
        Small(f =>
        {
            f.Header.DataFiles["LocalSave.es3"] = "{}"u8.ToArray();
            f.Header.DataFiles["a_first.json"] = "{}"u8.ToArray();
        }).Save(recording);
        var data = Path.Combine(folder.Path, "players");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "LocalSave.es3"), """{"current_level":{"__type":"int","value":30}}""");
        // Taken after the save is written, since adding a file changes the folder's time.
        // Comparing it at the end also catches a file that was written and then removed again,
        // which the listing alone would miss.
        var before = Directory.GetLastWriteTimeUtc(data);

        var result = AppProcess.Run(TimeSpan.FromMinutes(1), "--replay", recording, "--data-dir", data);

        Assert.Equal(ExitCodes.ReplayUnreadable, result.ExitCode);
        Assert.Contains("already holds \"LocalSave.es3\"", result.StdErr, StringComparison.Ordinal);
        Assert.Equal(new[] { "LocalSave.es3" }, Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        Assert.Equal("""{"current_level":{"__type":"int","value":30}}""", File.ReadAllText(Path.Combine(data, "LocalSave.es3")));
        Assert.Equal(before, Directory.GetLastWriteTimeUtc(data));
    }

    [Fact]
    public void A_file_that_is_not_a_good_replay_stops_with_a_clear_message_and_its_own_exit_code()
    {
        using var folder = new TempFolder("replay-run");
        var garbage = Path.Combine(folder.Path, "garbage.ttr");
        File.WriteAllText(garbage, "not a recording");

        // Both cases share one exit code, so the message is what tells them apart. The second path
        // is never created.
        foreach (var (path, says) in new[] { (garbage, "is not a replay file"), (Path.Combine(folder.Path, "missing.ttr"), "cannot be read") })
        {
            var result = AppProcess.Run(TimeSpan.FromSeconds(30), "--replay", path);
            Assert.Equal(ExitCodes.ReplayUnreadable, result.ExitCode);
            Assert.Contains(says, result.StdErr);
        }
        // The file is the same garbage as above, so getting the usage code instead of the
        // unreadable one shows that the arguments are judged before the file's contents.
        var usage = AppProcess.Run(TimeSpan.FromSeconds(30), "--replay", garbage, "--level", "3");
        Assert.Equal(ExitCodes.Usage, usage.ExitCode);
        Assert.Contains("--level cannot go with it", usage.StdErr);
    }

    [Fact]
    public void A_replay_into_a_folder_that_holds_a_save_is_refused_and_leaves_the_save_as_it_was()
    {
        using var folder = new TempFolder("replay-run");
        var recording = Path.Combine(folder.Path, "run.ttr");
        ReplayFileTests.Sample().Save(recording); // it brings a save of its own
        var data = Directory.CreateDirectory(Path.Combine(folder.Path, "player")).FullName;
        var save = Path.Combine(data, "LocalSave.es3");
        File.WriteAllText(save, "the player's own save");

        var result = AppProcess.Run(TimeSpan.FromSeconds(30), "--replay", recording, "--data-dir", data);

        Assert.NotEqual(ExitCodes.Success, result.ExitCode);
        Assert.Contains("a replay starts from the recorded files in an empty folder", result.StdErr);
        Assert.Equal("the player's own save", File.ReadAllText(save));
        // GetFiles puts the folder's path before each name, and data is a full path, so the result
        // can be compared with save directly.
        Assert.Equal(new[] { save }, Directory.GetFiles(data));
    }
}
