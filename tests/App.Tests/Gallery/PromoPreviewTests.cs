/*
 * Checks that a game ended by SIGTERM takes its video decoder with it. The test serves a generated
 * clip and a promo config from loopback servers and points the game at them through a settings
 * file in a temporary data folder. It waits until a process working on the downloaded file shows
 * up, sends the signal, and looks again once the game has exited. The search uses the file's full
 * path in this test's own folder, which keeps decoders of other tests out of the result.
 */
using System.Diagnostics;
using System.Text.Json;

namespace App.Tests.Gallery;

[Trait(TestTraits.Kind, TestTraits.GameProcess)]
public class PromoPreviewTests
{
    [VideoFact]
    public void A_game_ended_by_a_signal_leaves_no_video_decoder_running()
    {
        using var dataFolder = new TempFolder("promo-end");
        var data = dataFolder.Path;
        var video = TestVideos.Make(Path.Combine(data, "source.mp4"), 64, 48, seconds: 10, rate: 10);
        // The order matters from here on: this server's address goes into the config, the config
        // server's address into the settings file, and that file must exist before the game
        // starts.
        using var server = new LoopbackHttpServer(r => r.Path == "/video.mp4" ? LoopbackResponse.Bytes(video) : LoopbackResponse.Text(200, "x"));
        // The preview's remote values are the defaults, whose pattern promotes "skyhopper".
        var config = JsonSerializer.Serialize(new { Items = new[] { new { Id = "skyhopper", Version = 1, Name = "Sky", VideoURL = server.Url("/video.mp4") } } });
        using var configServer = new LoopbackHttpServer(200, config);
        File.WriteAllText(Path.Combine(data, "kestrel_settings.json"),
            $"{{\"network\": {{\"CrossPromoConfigUrl\": \"{configServer.Url("/config.json")}\"}}}}");
        var decoded = Path.Combine(data, "skyhopper.mp4");
        var start = new ProcessStartInfo(TestTools.Dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { AppProcess.GameDll, "--headless", "--promo-preview", "--data-dir", data })
            start.ArgumentList.Add(arg);
        using var game = Process.Start(start)!;
        // Both pipes are drained in the background, because a full pipe would block the game on
        // its next write and it could not exit.
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        try
        {
            // The guard only keeps a broken run from hanging the test.
            SpinWait.SpinUntil(() => ChildProcesses.Running("file:" + decoded).Count > 0 || game.HasExited, LoopWaits.Guard);
            // The wait also ends when the game exits or time runs out. Without this check the last
            // assertion would pass for a decoder that had never started.
            Assert.NotEmpty(ChildProcesses.Running("file:" + decoded));

            // Process.Kill sends SIGKILL, which a process cannot handle, so the kill command is
            // used to send SIGTERM.
            using (var term = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                term.WaitForExit();
            Assert.True(game.WaitForExit(LoopWaits.Guard), "the game did not end on SIGTERM");

            Assert.Empty(ChildProcesses.Running("file:" + decoded));
        }
        finally
        {
            if (!game.HasExited)
                game.Kill(entireProcessTree: true);
        }
    }
}
