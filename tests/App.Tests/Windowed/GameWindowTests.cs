namespace App.Tests.Windowed;

/// <summary>The game itself in a window: it gets through the preloader to the room and draws it.</summary>
public class GameWindowTests
{
    [WindowFact]
    public void The_game_window_reaches_the_room_and_draws_the_carpet_on_the_floor()
    {
        using var folder = new TempFolder("app");
        var dir = folder.Path;
        var shot = Path.Combine(dir, "game.png");
        var result = WindowedProcess.Run(TimeSpan.FromMinutes(2), "--frames", "150", "--screenshot", shot, "--data-dir", dir);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");
        Assert.Contains("main scene built", result.StdErr);

        var image = PngImage.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // The carpet's red field fills much of the middle of the view; the floor fills the top edge in warm brown.
        var red = 0;
        var sampled = 0;
        for (var y = image.Height * 2 / 5; y < image.Height * 3 / 5; y += 4)
        {
            for (var x = image.Width / 4; x < image.Width * 3 / 4; x += 4)
            {
                var p = image[x, y];
                sampled++;
                if (p.R > p.G + 60 && p.R > p.B + 60)
                    red++;
            }
        }
        Assert.True(red > sampled / 3, $"{red} of {sampled} middle pixels are carpet red");
        var floor = image[image.Width / 2, 20];
        Assert.True(floor.R > floor.B + 40 && floor.G > floor.B && floor.G + 30 < floor.R, $"floor pixel {floor}");
    }

    [WindowFact]
    public void A_window_larger_than_the_display_opens_at_the_display_size_with_a_warning()
    {
        using var dirFolder = new TempFolder("app");
        var dir = dirFolder.Path;
        var shot = Path.Combine(dir, "huge.png");
        // The virtual display is 1024x1024: this request would abort inside the X libraries if passed on.
        var result = WindowedProcess.Run(TimeSpan.FromMinutes(2), "--size", "32767x32767", "--frames", "5", "--screenshot", shot, "--data-dir", dir);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");
        Assert.True(result.StdErr.Contains("a 32767x32767 window does not fit the display (1024x1024); opening 1024x1024 instead", StringComparison.Ordinal), result.StdErr);
        Assert.Equal((1024, 1024), (PngImage.Load(shot).Width, PngImage.Load(shot).Height));
    }
}
