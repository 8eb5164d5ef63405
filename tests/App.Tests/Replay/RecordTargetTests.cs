/*
 * Checks the rules for the --record path at two levels. The first test asks RecordTarget.Problem
 * directly, in a folder laid out with the different kinds of target; null means accepted, and a
 * text gives the reason for refusal. The second starts the game with a refused target and checks
 * that it stops with the usage code before playing and leaves the disk as it was. Both need a
 * system that has the mkfifo command.
 */
using System.Diagnostics;
using App.Replay;
using Engine;

namespace App.Tests.Replay;

/// <summary>Where --record may write: new or regular files outside the data folder, nothing else.</summary>
[Trait(TestTraits.Kind, TestTraits.GameProcess)]
public class RecordTargetTests
{
    /// <summary>
    /// The second value is a part of the expected reason, or null where the target must be
    /// accepted. "data-link/run.ttr" is outside the data folder by its spelling and inside it only
    /// once the link is followed.
    /// </summary>
    [Theory]
    [InlineData("new.ttr", null)]
    [InlineData("existing.ttr", null)]
    [InlineData("/dev/null", "a device, a pipe or a socket")]
    [InlineData("pipe", "a device, a pipe or a socket")]
    [InlineData("sub", "it is a folder")]
    [InlineData("sub/", "names a folder")]
    [InlineData("link.ttr", "it is a link")]
    [InlineData("missing/run.ttr", "does not exist (it is not created)")]
    [InlineData("data/LocalSave.es3", "inside the data folder")]
    [InlineData("data/screens/run.ttr", "inside the data folder")]
    [InlineData("data-link/run.ttr", "inside the data folder")]
    public void Only_a_new_or_regular_file_outside_the_data_folder_may_take_a_recording(string target, string? refused)
    {
        using var folder = new TempFolder("record-target");
        var root = folder.Path;
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(Path.Combine(data, "screens"));
        File.WriteAllText(Path.Combine(data, "LocalSave.es3"), "{}");
        File.WriteAllText(Path.Combine(root, "existing.ttr"), "an older recording");
        Directory.CreateDirectory(Path.Combine(root, "sub"));
        // The link points at an existing regular file that would itself be accepted, so the
        // refusal can only come from the link.
        File.CreateSymbolicLink(Path.Combine(root, "link.ttr"), Path.Combine(root, "existing.ttr"));
        Directory.CreateSymbolicLink(Path.Combine(root, "data-link"), data);
        MakePipe(Path.Combine(root, "pipe"));

        // Path.Combine keeps the slash at the end of "sub/", which is all that sets this case
        // apart from "sub".
        var problem = RecordTarget.Problem(Path.IsPathRooted(target) ? target : Path.Combine(root, target), data);

        // A null problem is turned into "(accepted)", so a target let through by mistake fails
        // with a readable message.
        if (refused is null)
            Assert.Null(problem);
        else
            Assert.Contains(refused, problem ?? "(accepted)", StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("a pipe")]
    [InlineData("a missing folder")]
    [InlineData("the save")]
    public void A_refused_target_stops_the_run_before_play_and_is_left_as_it_was(string form)
    {
        using var folder = new TempFolder("record-target");
        var data = Path.Combine(folder.Path, "data");
        Directory.CreateDirectory(data);
        var save = Path.Combine(data, "LocalSave.es3");
        File.WriteAllText(save, """{"current_level":{"__type":"int","value":30}}""");
        var target = form switch
        {
            "a pipe" => Path.Combine(folder.Path, "pipe"),
            "a missing folder" => Path.Combine(folder.Path, "missing", "run.ttr"),
            _ => save,
        };
        // Only the pipe is made in advance. The missing folder has to stay missing, because the
        // test later checks that the run did not create it.
        if (form == "a pipe")
            MakePipe(target);

        var result = AppProcess.Run(TimeSpan.FromMinutes(1), "--headless", "--frames", "5", "--record", target, "--data-dir", data);

        Assert.Equal(ExitCodes.Usage, result.ExitCode);
        Assert.Contains($"--record \"{target}\" cannot be written: ", result.StdErr, StringComparison.Ordinal);
        Assert.DoesNotContain("ran 5 frames", result.StdErr, StringComparison.Ordinal);
        // The save is compared for each form, not just where it is the target, since a refused run
        // must not touch it either.
        Assert.Equal("""{"current_level":{"__type":"int","value":30}}""", File.ReadAllText(save));
        Assert.False(Directory.Exists(Path.Combine(folder.Path, "missing")));
        // The kind is checked and not the content, because opening a pipe that has no writer for
        // reading would block the test.
        if (form == "a pipe")
            Assert.Equal(FileSystemFacts.Kind.Other, FileSystemFacts.KindOf(target));
    }

    /// <summary>
    /// Makes a named pipe with the system's command. A failure stops the test here, before it can
    /// show up as a puzzling result of the check under test.
    /// </summary>
    private static void MakePipe(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
