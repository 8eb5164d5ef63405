using App.Autoplay;
using App.Scenes;

namespace App.Tests.Autoplay;

/// <summary>The short form of the robustness sweep (bench/robustness.sh sweep): every skin plays the first levels to the end.</summary>
[Collection(EngineWorldCollection.Name)]
public class SkinSweepTests
{
    [Trait(TestTraits.Kind, TestTraits.GameProcess)]
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_skin_wins_the_first_four_levels_each_within_the_stall_bound(int skin)
    {
        using var data = new TempFolder("sweep");
        var result = AppProcess.Run(TimeSpan.FromMinutes(5), "--headless", "--autoplay", "--skin", skin.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--levels", "4", "--frames", "40000", "--data-dir", data.Path);

        Assert.True(result.ExitCode == 0, result.StdErr);
        Assert.DoesNotContain("stalled:", result.StdOut);
        var won = result.StdOut.Split('\n').Where(l => l.StartsWith("level ", StringComparison.Ordinal) && l.EndsWith(", won", StringComparison.Ordinal)).ToArray();
        Assert.True(won.Length == 4, result.StdOut);
        Assert.Contains("4 levels completed; ending the run", result.StdErr);
    }

    /// <summary>
    /// A level nobody plays is reported as stalled once for the attempt and once for the level (all its attempts
    /// together), with its stage and how far the stage got.
    /// </summary>
    [Fact]
    public void A_level_played_past_the_bound_is_reported_once_with_its_stage_progress_and_items_left()
    {
        using var world = new Scenes.MainSceneWorld();
        world.Build(new MainSceneOptions { StartStage = LevelConfigInfo.LevelStage.Vacuuming, Level = 1, Levels = 5 });
        var log = Engine.EngineObject.FindFirstObjectOfType<LevelLog>()!;
        log.StallFrames = 300;
        log.LevelStallFrames = 600;
        world.Loop.RunFrames(1200);

        Assert.Equal(2, log.Stalls.Count);
        Assert.Matches(@"^stalled: level 1, stage vacuum, after 30\d frames: progress 0\.0000 \(0 of \d+ texels\), \d+ small items left$", log.Stalls[0]);
        Assert.Matches(@"^stalled: level 1, stage vacuum, after 60\d frames and 1 attempts: progress 0\.0000 \(0 of \d+ texels\), \d+ small items left$", log.Stalls[1]);
    }
}
