namespace App.Tests.Autoplay;

/// <summary>The scripted player through the real game, headless, as a separate process.</summary>
public class AutoplayRunTests
{
    [Fact]
    public void The_autoplayer_completes_the_first_level_through_the_pointer_and_the_run_stops_there()
    {
        using var data = new TempFolder("autoplay");
        var result = AppProcess.Run(TimeSpan.FromMinutes(3), "--headless", "--autoplay", "--levels", "1", "--frames", "20000", "--data-dir", data.Path);

        Assert.True(result.ExitCode == 0, result.StdErr);
        var lines = result.StdOut.Split('\n').Where(l => l.StartsWith("level ", StringComparison.Ordinal)).ToArray();
        Assert.Single(lines);
        Assert.Matches(@"^level 1: vacuum; \d+ frames, [\d.]+ s of game time, won", lines[0]);
        Assert.Contains("1 levels completed; ending the run", result.StdErr);
        Assert.Matches("\"current_level\":\\s*\\{\\s*\"__type\":\\s*\"int\",\\s*\"value\":\\s*2\\s*\\}", File.ReadAllText(Path.Combine(data.Path, "LocalSave.es3")));
    }
}
