namespace App.Tests.Windowed;

/// <summary>
/// What the display shows is what the game drew: the window, read back from the X server after the last present,
/// matches the game view's own pixels of the same frame, translucent foam, fading texts and overlays included.
/// </summary>
[Trait(TestTraits.Kind, TestTraits.GameProcess)]
public class WindowCompositingTests
{
    [WindowTheory]
    [InlineData("foam", "--stage", "foam", "--level", "2", "--autoplay", "sweep", "--frames", "560")]
    [InlineData("home", "--frames", "240")]
    public void The_window_on_the_display_shows_the_game_view_pixels(string name, params string[] args)
    {
        using var folder = new TempFolder("compositing");
        var shot = Path.Combine(folder.Path, name + ".png");
        var result = WindowedProcess.Run(TimeSpan.FromMinutes(2),
            [.. args, "--fixed-step", "--size", "540x960", "--screenshot", shot, "--data-dir", folder.Path]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");

        var view = PngImage.Load(shot);
        var window = PngImage.Load(Path.ChangeExtension(shot, ".window.png"));
        Assert.Equal((view.Width, view.Height), (window.Width, window.Height));

        // The frame has plenty of near-white (foam, panels, text), the pixels a darkening would show on first.
        var bright = 0;
        var off = 0;
        long total = 0;
        var worst = (Diff: 0, X: 0, Y: 0);
        for (var y = 0; y < view.Height; y++)
        {
            for (var x = 0; x < view.Width; x++)
            {
                var (r, g, b) = view[x, y];
                var (wr, wg, wb) = window[x, y];
                var diff = Math.Max(Math.Abs(r - wr), Math.Max(Math.Abs(g - wg), Math.Abs(b - wb)));
                total += diff;
                if (diff > 6)
                    off++;
                if (diff > worst.Diff)
                    worst = (diff, x, y);
                if (Math.Min(r, Math.Min(g, b)) > 235)
                    bright++;
            }
        }
        var pixels = view.Width * view.Height;
        Assert.True(bright > pixels / 100, $"only {bright} near-white pixels: the frame does not show what it should");
        Assert.True(off <= pixels / 1000 && total < pixels,
            $"{off} pixels differ by more than 6 (mean {(double)total / pixels:F2}); worst {worst.Diff} at ({worst.X}, {worst.Y}): view {view[worst.X, worst.Y]}, window {window[worst.X, worst.Y]}");
    }
}
