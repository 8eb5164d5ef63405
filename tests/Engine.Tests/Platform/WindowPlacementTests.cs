namespace Engine.Tests.Platform;

public class WindowPlacementTests
{
    // Two displays side by side: a 1920x1080 one at the origin and a 1280x1024 one to its right.
    private static readonly ScreenArea[] _twoDisplays = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Theory]
    // On the first display: kept as it is.
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]
    // On the second display: kept there.
    [InlineData(2000, 20, 540, 960, 2000, 20, 540, 960)]
    // Hanging off the right of the second display: pulled back onto it.
    [InlineData(2900, 20, 540, 960, 2660, 20, 540, 960)]
    // Mostly on the second display but above its top: moved down onto it.
    [InlineData(2000, -300, 540, 960, 2000, 0, 540, 960)]
    // Taller than the second display it is on: shrunk, keeping its aspect, and moved onto it.
    [InlineData(2000, 0, 600, 1200, 2000, 0, 512, 1024)]
    // On a display that is gone (far right): centred on the first.
    [InlineData(6000, 100, 540, 960, 690, 60, 540, 960)]
    public void A_stored_window_is_moved_onto_the_displays_there_are_now(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var kept = new WindowPlacement(new ScreenArea(x, y, w, h), Fullscreen: false).KeptOn(_twoDisplays);

        Assert.Equal(new ScreenArea(ex, ey, ew, eh), kept.Area);
        Assert.False(kept.Fullscreen);
    }

    [Fact]
    public void The_placement_comes_back_from_the_settings_and_damaged_values_fall_back_with_a_warning()
    {
        using var folder = new TempFolder("placement");
        Application.PersistentDataPath = folder.Path;
        EngineSettings.Unload();
        using var log = new LogCapture();
        try
        {
            Assert.Null(WindowPlacement.Load());

            var stored = new WindowPlacement(new ScreenArea(-40, 30, 600, 900), Fullscreen: true);
            stored.Save();
            EngineSettings.Unload();
            Assert.Equal(stored, WindowPlacement.Load());
            Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);

            // Each damaged value in turn: too small, far out, the wrong type, not 0 or 1, missing.
            (string Key, string Json)[] damaged =
            [
                (WindowPlacement.WidthKey, "12"),
                (WindowPlacement.XKey, "99999999"),
                (WindowPlacement.HeightKey, "\"tall\""),
                (WindowPlacement.FullscreenKey, "7"),
            ];
            foreach (var (key, json) in damaged)
            {
                stored.Save();
                var path = Path.Combine(folder.Path, EngineSettings.FileName);
                var text = File.ReadAllText(path);
                var line = text.Split('\n').Single(l => l.Contains($"\"{key}\""));
                File.WriteAllText(path, text.Replace(line, $"  \"{key}\": {json}" + (line.TrimEnd().EndsWith(',') ? "," : "")));
                EngineSettings.Unload();
                Assert.Null(WindowPlacement.Load());
            }
            Assert.Equal(damaged.Length, log.Count(LogLevel.Warning, "WindowPlacement: the stored window"));

            stored.Save();
            EngineSettings.DeleteKey(WindowPlacement.YKey);
            Assert.Null(WindowPlacement.Load());
            Assert.True(log.Contains(LogLevel.Warning, "only 4 of the 5 window settings"));
        }
        finally
        {
            EngineSettings.Unload();
        }
    }
}
