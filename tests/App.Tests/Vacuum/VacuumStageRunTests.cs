/*
 * Starts the game as a child process with a scripted player and judges it by its exit code, the
 * summary line it prints and the analytics file in its data folder. A sweep must win, a push must
 * lose, and a windowed run must clean the same texels as a headless one. Each run gets a temporary
 * data folder, so the events read belong to that run.
 */
using System.Text.RegularExpressions;
using App.Tests.Windowed;

namespace App.Tests.Vacuum;

/// <summary>The game itself started in the vacuuming stage with a scripted finger, the way tests and tuning run it.</summary>
[Trait(TestTraits.Kind, TestTraits.GameProcess)]
public class VacuumStageRunTests
{
    /// <summary>
    /// Groups in order: level, texels cleaned, texels in all, cleaned share, small items left,
    /// cleaned flag, lost flag. The tests pick values by these numbers, so a new group in the
    /// middle shifts them.
    /// </summary>
    private static readonly Regex _report = new(@"VacuumStage: level (\d+), (\d+) of (\d+) carpet texels cleaned \(([\d.]+)\), (\d+) small items left, cleaned=(\w+), lost=(\w+)");

    private static Match Report(AppProcess.Result result)
    {
        // The exit code is checked before the output, so a crash shows its error text and not just
        // a missing report.
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");
        var m = _report.Match(result.StdOut);
        Assert.True(m.Success, result.StdOut + result.StdErr);
        return m;
    }

    [Fact]
    public void A_scripted_sweep_over_level_1_cleans_the_carpet_and_swallows_every_item()
    {
        using var folder = new TempFolder("vacuum-run");
        // The autoplay goes on into the next levels: stop soon after level 1's carpet has been cleaned and rolled.
        var m = Report(AppProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--stage", "vacuum", "--level", "1", "--autoplay", "sweep", "--play-frames", "1200", "--frames", "4000", "--data-dir", folder.Path));
        Assert.True(double.Parse(m.Groups[4].Value, System.Globalization.CultureInfo.InvariantCulture) > 0.99, m.Value);
        Assert.Equal("0", m.Groups[5].Value);
        Assert.Equal("True", m.Groups[6].Value);
        var analytics = File.ReadAllText(Path.Combine(folder.Path, "analytics.jsonl"));
        Assert.Contains("\"Level_Victory\"", analytics);
    }

    /// <summary>Level 9 has a bottle; 8 and 12 hold a part on a stand. Driven through from the wrong side, what spills can fall off the carpet.</summary>
    [Theory]
    [InlineData(9)]
    [InlineData(8)]
    [InlineData(12)]
    public void A_scripted_push_spills_the_bottle_and_loses_the_level(int level)
    {
        using var folder = new TempFolder("vacuum-run");
        var number = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var m = Report(AppProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--stage", "vacuum", "--level", number, "--autoplay", "push", "--play-frames", "900", "--frames", "3000", "--data-dir", folder.Path));
        var analytics = File.ReadAllText(Path.Combine(folder.Path, "analytics.jsonl"));
        // The verdict comes from the logged events: a defeat must be there and a victory must not,
        // so a run that goes on to win fails as well.
        Assert.Contains("\"Level_defeat\"", analytics);
        Assert.DoesNotContain("\"Level_Victory\"", analytics);
        Assert.Equal(number, m.Groups[1].Value);
    }

    [WindowFact]
    public void A_window_cleans_exactly_the_texels_a_headless_run_cleans_for_the_same_scripted_input()
    {
        using var headless = new TempFolder("vacuum-run");
        using var windowed = new TempFolder("vacuum-run");
        // Both runs share these arguments except for the data folder; the fixed step keeps the
        // frame time from depending on how fast each one draws.
        string[] Args(string dir) => new[] { "--stage", "vacuum", "--level", "1", "--autoplay", "sweep", "--fixed-step", "--play-frames", "300", "--frames", "3000", "--data-dir", dir };
        var a = Report(AppProcess.Run(TimeSpan.FromSeconds(60), Args(headless.Path).Prepend("--headless").ToArray()));
        var b = Report(WindowedProcess.Run(TimeSpan.FromSeconds(60), Args(windowed.Path)));
        // Without this range, two runs that cleaned nothing would also agree.
        Assert.InRange(int.Parse(a.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 10000, 120000);
        Assert.Equal(a.Groups[2].Value, b.Groups[2].Value);
        Assert.Equal(a.Groups[3].Value, b.Groups[3].Value);
    }
}
