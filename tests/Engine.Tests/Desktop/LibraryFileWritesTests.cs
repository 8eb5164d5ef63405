using Engine.Desktop;
using Engine.Tests.UI;
using Raylib_cs;

namespace Engine.Tests.Desktop;

/// <summary>The window library writes no files of its own: the game writes only into its data folder.</summary>
public class LibraryFileWritesTests
{
    [WindowFact]
    public void The_window_library_saves_no_screenshot_into_the_working_folder_nor_any_file_anywhere()
    {
        using var display = new WindowSession(64, 64, openWindow: false);
        using var folder = new TempFolder("library-writes");
        EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var stray = Path.Combine(Environment.CurrentDirectory, "screenshot000.png");
        var strayBefore = File.Exists(stray) ? File.GetLastWriteTimeUtc(stray) : (DateTime?)null;
        Assert.True(RaylibHost.TryOpen(120, 160, "file test", false, out var host, out var error), error);
        try
        {
            // What the library's own F12 does, and the export every library write goes through.
            Raylib.TakeScreenshot("screenshot000.png");
            var image = Raylib.GenImageColor(4, 4, Raylib_cs.Color.Red);
            var exported = Path.Combine(folder.Path, "export.png");
            var wrote = (bool)Raylib.ExportImage(image, exported);
            Raylib.UnloadImage(image);

            Assert.Equal(strayBefore, File.Exists(stray) ? File.GetLastWriteTimeUtc(stray) : null);
            Assert.False(wrote);
            Assert.False(File.Exists(exported));
        }
        finally
        {
            host?.Dispose();
            if (strayBefore is null && File.Exists(stray))
                File.Delete(stray);
            Screen.Width = 540;
            Screen.Height = 960;
        }
    }
}
