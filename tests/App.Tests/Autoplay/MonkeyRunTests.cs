/*
 * Runs the whole game headless in a process of its own, with the monkey autoplay driving it for
 * 20000 frames, then judges the run by what it left behind: exit code, log, analytics and save.
 */
using System.Text.Json;

namespace App.Tests.Autoplay;

[Trait(TestTraits.Kind, TestTraits.GameProcess)]
public class MonkeyRunTests
{
    [Fact]
    public void Twenty_thousand_frames_of_random_taps_drags_and_keys_across_the_flow_leave_no_error_and_a_readable_save()
    {
        using var data = new TempFolder("monkey");
        var result = AppProcess.Run(TimeSpan.FromSeconds(90), "--headless", "--autoplay", "monkey", "--frames", "20000", "--data-dir", data.Path);

        // The exit code comes first, with the error output as its message, so a crashed run shows
        // its cause instead of a missing file below.
        Assert.True(result.ExitCode == 0, result.StdErr);
        var log = File.ReadAllText(Path.Combine(data.Path, "game.log"));
        Assert.DoesNotContain("[Error]", log);
        Assert.DoesNotContain("Exception", log);
        Assert.Contains("ran 20000 frames", log);
        // It went through the flow: levels were won, and windows and ads were poked at on the way.
        Assert.Contains("level 2: foam shooting, foam cleaning;", result.StdOut);
        var events = File.ReadAllText(Path.Combine(data.Path, "analytics.jsonl"));
        Assert.Contains("\"Settings_screen_button_tap\"", events);
        Assert.Contains("\"interstitial_shown\"", events);

        // Parsing fails on a save that was cut off, and a stored level of 3 or more agrees with
        // the output's line for level 2.
        using var save = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data.Path, "LocalSave.es3")));
        Assert.True(save.RootElement.GetProperty("current_level").GetProperty("value").GetInt32() >= 3);
    }
}
