using App.Replay;

namespace App.Tests.Replay;

/// <summary>The real game recorded and played back, as separate processes the way a person runs them.</summary>
public class ReplayRunTests
{
    [Fact]
    public void A_recorded_autoplayed_level_replays_to_the_same_outcome_and_a_changed_hand_does_not()
    {
        using var folder = new TempFolder("replay-run");
        var recording = Path.Combine(folder.Path, "level.ttr");
        var data = Path.Combine(folder.Path, "data");
        var recorded = AppProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--autoplay", "sweep", "--frames", "1500", "--record", recording, "--data-dir", data);
        Assert.True(recorded.ExitCode == 0, recorded.StdErr);
        var file = ReplayFile.Load(recording);
        Assert.Equal(1500, file.Frames.Count);
        Assert.Contains("Level_started", file.Outcome.Events);
        Assert.Contains(file.Frames, f => f.Pressed);

        var replayed = AppProcess.Run(TimeSpan.FromSeconds(60), "--replay", recording);
        Assert.True(replayed.ExitCode == 0, replayed.StdOut + replayed.StdErr);
        Assert.Contains("the outcome matches the recording", replayed.StdOut);

        // The same start with the finger never pressed: the level is not played, and the replay says so.
        var idle = Path.Combine(folder.Path, "idle.ttr");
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
        var recorded = AppProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--autoplay", mode, limit, count, "--record", recording,
            "--data-dir", Path.Combine(folder.Path, "data"));
        Assert.True(recorded.ExitCode == 0, recorded.StdErr);
        var file = ReplayFile.Load(recording);
        Assert.Contains("Level_Victory", file.Outcome.Events);
        Assert.Contains(file.Frames, f => f.Pressed);

        var replayed = AppProcess.Run(TimeSpan.FromSeconds(60), "--replay", recording);
        Assert.True(replayed.ExitCode == 0, replayed.StdOut + replayed.StdErr);
        Assert.Contains("the outcome matches the recording", replayed.StdOut);
    }

    [Fact]
    public void A_file_that_is_not_a_good_replay_stops_with_a_clear_message_and_its_own_exit_code()
    {
        using var folder = new TempFolder("replay-run");
        var garbage = Path.Combine(folder.Path, "garbage.ttr");
        File.WriteAllText(garbage, "not a recording");

        foreach (var (path, says) in new[] { (garbage, "is not a replay file"), (Path.Combine(folder.Path, "missing.ttr"), "cannot be read") })
        {
            var result = AppProcess.Run(TimeSpan.FromSeconds(30), "--replay", path);
            Assert.Equal(ExitCodes.ReplayUnreadable, result.ExitCode);
            Assert.Contains(says, result.StdErr);
        }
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
        Assert.Equal(new[] { save }, Directory.GetFiles(data));
    }
}
