namespace App.Tests.Windowed;

/// <summary>The game itself in a window: it gets through the preloader to the room and draws it.</summary>
[Trait(TestTraits.Kind, TestTraits.GameProcess)]
public class GameWindowTests
{
    [WindowFact]
    public void The_game_window_reaches_the_home_screen_with_the_first_carpet_rolled_up_on_the_floor()
    {
        using var folder = new TempFolder("app");
        var dir = folder.Path;
        var shot = Path.Combine(dir, "game.png");
        var result = WindowedProcess.Run(TimeSpan.FromSeconds(60), "--fixed-step", "--frames", "300", "--screenshot", shot, "--data-dir", dir);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");
        Assert.Contains("main scene built", result.StdErr);

        var image = PngImage.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // The rolled carpet lies across the middle of the view: its navy and teal show where the floor has none.
        var cool = 0;
        var sampled = 0;
        for (var y = image.Height * 45 / 100; y < image.Height * 55 / 100; y += 2)
        {
            for (var x = image.Width / 4; x < image.Width * 3 / 4; x += 2)
            {
                var p = image[x, y];
                sampled++;
                if (p.B > p.R + 20)
                    cool++;
            }
        }
        Assert.True(cool > sampled / 50, $"{cool} of {sampled} middle pixels are carpet blue");
        // Warm floor at the sides, the cream level header at the top (left of its centred stage icons).
        var floor = image[20, image.Height * 3 / 4];
        Assert.True(floor.R > floor.B + 40 && floor.G > floor.B && floor.G + 30 < floor.R, $"floor pixel {floor}");
        var header = image[image.Width / 4, 110];
        Assert.True(header.R > 230 && header.G > 220 && header.B > 200, $"header pixel {header}");
    }

    [WindowFact]
    public void A_window_larger_than_the_display_opens_at_the_display_size_with_a_warning()
    {
        using var dirFolder = new TempFolder("app");
        var dir = dirFolder.Path;
        var shot = Path.Combine(dir, "huge.png");
        // The virtual display is 1024x1024: this request would abort inside the X libraries if passed on.
        var result = WindowedProcess.Run(TimeSpan.FromSeconds(60), "--size", "32767x32767", "--frames", "5", "--screenshot", shot, "--data-dir", dir);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");
        Assert.True(result.StdErr.Contains("a 32767x32767 window does not fit the display (1024x1024); opening 1024x1024 instead", StringComparison.Ordinal), result.StdErr);
        Assert.Equal((1024, 1024), (PngImage.Load(shot).Width, PngImage.Load(shot).Height));
    }

    [WindowFact]
    public void The_console_stays_quiet_the_window_library_talks_only_to_the_log_file()
    {
        using var folder = new TempFolder("app");
        var result = WindowedProcess.Run(TimeSpan.FromSeconds(60), "--frames", "30", "--data-dir", folder.Path);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");

        var console = result.StdOut + result.StdErr;
        // No raw lines of the window or sound libraries (raylib's "INFO: ...", ALSA's "ALSA lib ..."), and none of
        // their messages routed to the log at debug level either.
        Assert.DoesNotContain("INFO:", console);
        Assert.DoesNotContain("ALSA lib", console);
        Assert.DoesNotContain("[Debug]", console);
        Assert.Contains("[Debug] raylib: Initializing raylib", File.ReadAllText(Path.Combine(folder.Path, "game.log")));
    }
}
