namespace App.Tests.Autoplay;

/// <summary>The scripted player through the real game, headless, as a separate process.</summary>
[Trait(TestTraits.Kind, TestTraits.GameProcess)]
public class AutoplayRunTests
{
    [Fact]
    public void Five_levels_play_through_every_stage_without_an_error_line_and_the_run_stops_there()
    {
        using var data = new TempFolder("autoplay");
        var result = AppProcess.Run(TimeSpan.FromSeconds(90), "--headless", "--autoplay", "--levels", "5", "--frames", "15000", "--data-dir", data.Path);

        Assert.True(result.ExitCode == 0, result.StdErr);
        var lines = result.StdOut.Split('\n').Where(l => l.StartsWith("level ", StringComparison.Ordinal)).ToArray();
        var won = lines.Where(l => l.EndsWith(", won", StringComparison.Ordinal)).ToArray();
        Assert.Equal(5, won.Length);
        Assert.All(lines, l => Assert.Matches(@"^level \d+: [a-z ,]+; \d+ frames, [\d.]+ s of game time, (won|lost)$", l));
        Assert.StartsWith("level 1: vacuum;", won[0]);
        Assert.StartsWith("level 2: foam shooting, foam cleaning;", won[1]);
        Assert.StartsWith("level 4: vacuum, foam shooting, foam cleaning, roll;", won[3]);
        Assert.Contains("5 levels completed; ending the run", result.StdErr);

        var log = File.ReadAllText(Path.Combine(data.Path, "game.log"));
        Assert.DoesNotContain("[Error]", log);
        Assert.DoesNotContain("Exception", log);
        var save = File.ReadAllText(Path.Combine(data.Path, "LocalSave.es3"));
        Assert.Matches("\"current_level\":\\s*\\{\\s*\"__type\":\\s*\"int\",\\s*\"value\":\\s*6\\s*\\}", save);
    }

    /// <summary>
    /// Levels with lose parts are won at the first try. Level 8's box on a stand stands where the far edge of the
    /// cleaner's range cuts off a straight way in and out beside it, so it is passed in two halves.
    /// </summary>
    [Theory]
    [InlineData(9, 10000)]
    [InlineData(8, 12000)]
    public void A_level_with_lose_parts_is_won_at_the_first_try(int level, int frames)
    {
        using var data = new TempFolder("autoplay");
        var result = AppProcess.Run(TimeSpan.FromMinutes(1), "--headless", "--autoplay", "--level", $"{level}", "--levels", "1", "--frames", $"{frames}", "--data-dir", data.Path);

        Assert.True(result.ExitCode == 0, result.StdErr);
        var lines = result.StdOut.Split('\n').Where(l => l.StartsWith("level ", StringComparison.Ordinal)).ToArray();
        Assert.True(lines.Length == 1 && lines[0].StartsWith($"level {level}: vacuum,", StringComparison.Ordinal) && lines[0].EndsWith(", won", StringComparison.Ordinal), string.Join('\n', lines));
    }

    /// <summary>
    /// The stage modes play the same player but turn every offer down, so their runs compare; the whole-game
    /// player takes the video that level 1's finish screen offers.
    /// </summary>
    [Theory]
    [InlineData("play", true)]
    [InlineData("sweep", false)]
    public void Only_the_whole_game_player_takes_the_finish_screen_offers(string mode, bool takes)
    {
        using var data = new TempFolder("autoplay");
        var result = AppProcess.Run(TimeSpan.FromMinutes(1), "--headless", "--autoplay", mode, "--levels", "2", "--frames", "12000", "--data-dir", data.Path);

        Assert.True(result.ExitCode == 0, result.StdErr);
        var analytics = File.ReadAllText(Path.Combine(data.Path, "analytics.jsonl"));
        Assert.Contains("\"Level_Victory\"", analytics); // the finish screen with its offer was reached
        Assert.Equal(takes, analytics.Contains("\"rewarded_video_shown\"", StringComparison.Ordinal));
    }
}
