/*
 * Starts the game as a child process with various command lines and judges it from outside, by its
 * exit code, its error output and the files it leaves. Tests that read logs use a temporary data
 * folder of their own, so they find only what their own runs wrote. Command lines that cannot be
 * carried out must end with code 64 and a reason on standard error.
 */
namespace App.Tests;

[Trait(TestTraits.Kind, TestTraits.GameProcess)]
public class HeadlessRunTests
{
    [Fact]
    public void A_headless_run_of_300_frames_exits_cleanly_and_writes_its_log_to_the_data_folder()
    {
        using var data = new TempFolder("app");
        var result = AppProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "300", "--data-dir", data.Path);

        // The error output is passed as the failure message, so a failed run shows what the game
        // said and not just a wrong number.
        Assert.True(result.ExitCode == 0, result.StdErr);
        Assert.Contains("ran 300 frames", result.StdErr);
        Assert.Contains("ran 300 frames", File.ReadAllText(Path.Combine(data.Path, "game.log")));
    }

    [Fact]
    public void A_second_start_keeps_the_log_of_the_first_as_the_previous_log()
    {
        using var dataFolder = new TempFolder("app");
        var data = dataFolder.Path;
        // The runs share one folder and must follow each other. Their frame counts, 30 and 20,
        // tell afterwards which run wrote which log.
        Assert.Equal(0, AppProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "30", "--data-dir", data).ExitCode);
        Assert.Equal(0, AppProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "20", "--data-dir", data).ExitCode);

        Assert.Contains("ran 30 frames", File.ReadAllText(Path.Combine(data, "game.prev.log")));
        var current = File.ReadAllText(Path.Combine(data, "game.log"));
        Assert.Contains("ran 20 frames", current);
        Assert.DoesNotContain("ran 30 frames", current);
    }

    /// <summary>
    /// The cases are a count that is not a number, a size with one dimension, an unknown flag,
    /// another flag directly after --data-dir or --smoke-test, and --stage given along with
    /// --easel.
    /// </summary>
    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--size", "540")]
    [InlineData("--bogus")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--smoke-test", "--headless")]
    [InlineData("--easel", "--stage", "roll")]
    public void Bad_arguments_exit_with_a_usage_error(params string[] args)
    {
        var result = AppProcess.Run(TimeSpan.FromSeconds(30), args);
        Assert.Equal(64, result.ExitCode);
        Assert.Contains("Usage:", result.StdErr);
        // Nothing was started: no folder made of a flag taken for a value.
        Assert.DoesNotContain(Directory.GetDirectories(Environment.CurrentDirectory), d => args.Contains(Path.GetFileName(d)));
    }

    [Fact]
    public void A_headless_run_asked_for_a_screenshot_says_why_it_cannot_and_exits_with_the_usage_code()
    {
        using var data = new TempFolder("app");
        // The target lies in a folder that exists, so a missing picture cannot be blamed on the
        // path.
        var shot = Path.Combine(data.Path, "shot.png");
        var result = AppProcess.Run(TimeSpan.FromSeconds(30), "--headless", "--frames", "5", "--screenshot", shot, "--data-dir", data.Path);

        Assert.Equal(64, result.ExitCode);
        Assert.Contains("--screenshot needs a window", result.StdErr);
        Assert.False(File.Exists(shot));
    }
}
