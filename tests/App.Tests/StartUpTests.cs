/*
 * Runs the application twice as a separate process on one temporary data folder and judges it by
 * its exit code, its error output and the files it leaves. The second run must follow the first,
 * because it has to find the save and add to the same analytics log.
 */
using System.Text.Json;

namespace App.Tests;

[Trait(TestTraits.Kind, TestTraits.GameProcess)]
public class StartUpTests
{
    [Fact]
    public void A_headless_start_reaches_the_main_scene_logs_loading_events_and_a_second_start_finds_the_save()
    {
        using var folder = new TempFolder("app");
        var data = folder.Path;
        var first = AppProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "600", "--data-dir", data);
        Assert.True(first.ExitCode == 0, first.StdErr);
        Assert.Contains("main scene built", first.StdErr);

        var events = File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var names = events.Select(e => e.GetProperty("name").GetString()).ToList();
        // IndexOf gives -1 for a missing name, which would sort before any real index, so the
        // start event must first be shown to exist. A missing finish event fails the second
        // comparison.
        Assert.True(names.IndexOf("loading_started") >= 0 && names.IndexOf("loading_started") < names.IndexOf("loading_finished"), string.Join(", ", names));
        var finished = events.Single(e => e.GetProperty("name").GetString() == "loading_finished");
        Assert.True(finished.GetProperty("parameters").EnumerateObject().Any());

        var save = Path.Combine(data, "LocalSave.es3");
        var firstOpen = JsonDocument.Parse(File.ReadAllText(save)).RootElement.GetProperty("custom_first_open_time").GetProperty("value").GetInt64();

        var second = AppProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "120", "--data-dir", data);
        Assert.True(second.ExitCode == 0, second.StdErr);
        var reread = JsonDocument.Parse(File.ReadAllText(save)).RootElement.GetProperty("custom_first_open_time").GetProperty("value").GetInt64();
        Assert.Equal(firstOpen, reread);
        // One event from each start: the second run appends to the log and does not replace it.
        Assert.Equal(2, File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Count(l => l.Contains("\"loading_started\"")));
    }
}
