using App.Replay;

namespace App.Tests.Windowed;

/// <summary>The whole game in the real window, played by the scripted player, as a person would watch it.</summary>
[Trait(TestTraits.Kind, TestTraits.GameProcess)]
public class AutoplayWindowTests
{
    [WindowFact]
    public void The_autoplayer_plays_level_one_in_the_window_to_the_finish_and_the_recording_replays_headless()
    {
        using var folder = new TempFolder("autoplay-window");
        var shots = Path.Combine(folder.Path, "shots");
        var recording = Path.Combine(folder.Path, "level1.ttr");
        var result = WindowedProcess.Run(TimeSpan.FromSeconds(90), "--autoplay", "--levels", "1", "--fixed-step", "--frames", "2000", "--shots", shots, "--record", recording,
            "--data-dir", Path.Combine(folder.Path, "data"));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");
        Assert.Matches(@"level 1: vacuum; \d+ frames, [\d.]+ s of game time, won", result.StdOut);
        // One screenshot per state the level went through, each a real picture of the game, not an empty frame.
        var taken = Directory.GetFiles(shots, "*.png").Order(StringComparer.Ordinal).Select(Path.GetFileNameWithoutExtension).ToArray();
        foreach (var stage in new[] { "home", "prepare", "vacuum", "finish" })
            Assert.Contains(taken, name => name!.EndsWith("-" + stage, StringComparison.Ordinal));
        foreach (var shot in Directory.GetFiles(shots, "*.png"))
        {
            var image = PngImage.Load(shot);
            Assert.Equal((540, 960), (image.Width, image.Height));
            var (colours, commonest) = Colours(image);
            Assert.True(colours >= 16 && commonest < 0.8, $"{Path.GetFileName(shot)} looks blank: {colours} colours, the commonest on {commonest:P0}");
        }

        var replayed = AppProcess.Run(TimeSpan.FromSeconds(60), "--replay", recording);
        Assert.True(replayed.ExitCode == 0, replayed.StdOut + replayed.StdErr);
        Assert.Contains("the outcome matches the recording", replayed.StdOut);
        Assert.True(ReplayFile.Load(recording).Header.Windowed);
    }

    /// <summary>
    /// Colours among a grid of samples over the picture (quantised, so noise does not count) and the share of the
    /// commonest: an empty frame is one colour all over.
    /// </summary>
    private static (int Colours, double Commonest) Colours(PngImage image)
    {
        var counts = new Dictionary<int, int>();
        var samples = 0;
        for (var y = 0; y < image.Height; y += 12)
        {
            for (var x = 0; x < image.Width; x += 12)
            {
                var (r, g, b) = image[x, y];
                var key = (r >> 3) << 10 | (g >> 3) << 5 | b >> 3;
                counts[key] = counts.GetValueOrDefault(key) + 1;
                samples++;
            }
        }
        return (counts.Count, (double)counts.Values.Max() / samples);
    }
}
