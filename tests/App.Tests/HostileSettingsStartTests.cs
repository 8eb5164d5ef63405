/*
 * Starts the game with six settings far out of range and checks that it still builds its main
 * scene and logs one warning for each of them.
 */
namespace App.Tests;

[Trait(TestTraits.Kind, TestTraits.GameProcess)]
public class HostileSettingsStartTests
{
    [Fact]
    public void Settings_far_out_of_range_are_clamped_with_warnings_and_the_start_still_reaches_the_main_scene()
    {
        using var dataFolder = new TempFolder("app");
        var data = dataFolder.Path;
        // The values go wrong in different ways: 1e39 fits a double but not a float, whose largest
        // value is about 3.4e38, 7 is too high for a rate, and the others are a huge, a zero and
        // two negative times.
        File.WriteAllText(Path.Combine(data, "kestrel_settings.json"), """
            {
              "network": { "HttpConnectTimeoutSeconds": 1e12, "ConnectivityMaxResponseTime": 1e39, "ConnectivityCheckDelay": 0 },
              "ad_network": { "loadFailureRate": 7, "loadLatencySeconds": -2, "expirySeconds": -1 }
            }
            """);

        var result = AppProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "600", "--data-dir", data);

        Assert.True(result.ExitCode == 0, result.StdErr);
        Assert.Contains("main scene built", result.StdErr);
        var log = File.ReadAllText(Path.Combine(data, "game.log"));
        foreach (var setting in new[]
        {
            "network.HttpConnectTimeoutSeconds", "network.ConnectivityMaxResponseTime", "network.ConnectivityCheckDelay",
            "ad_network.loadFailureRate", "ad_network.loadLatencySeconds", "ad_network.expirySeconds",
        })
        {
            // Assert.Single fails on no match as well as on two, so a setting reported twice is
            // also an error.
            Assert.Single(log.Split('\n'), line => line.Contains("[Warning]", StringComparison.Ordinal) && line.Contains($"\"{setting}\"", StringComparison.Ordinal));
        }
    }
}
