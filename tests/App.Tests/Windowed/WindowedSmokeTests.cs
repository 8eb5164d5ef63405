using System.Buffers.Binary;
using System.Numerics;
using App.Scenes;
using Engine;

namespace App.Tests.Windowed;

/// <summary>
/// The game in a real window (a virtual display in a child process): the smoke scene is drawn with the expected
/// colours where they belong, and the render texture gameplay reads holds the same texels as a headless run.
/// </summary>
[Trait(TestTraits.Kind, TestTraits.GameProcess)]
[Collection(EngineWorldCollection.Name)]
public class WindowedSmokeTests
{
    private const int Frames = 40;
    private const int Width = 540;
    private const int Height = 960;

    [WindowFact]
    public void Smoke_scene_shows_the_expected_colours_and_its_marks_match_a_headless_run_texel_for_texel()
    {
        using var folder = new TempFolder("app");
        var dir = folder.Path;
        var shot = Path.Combine(dir, "smoke.png");
        var result = WindowedProcess.Run(TimeSpan.FromSeconds(60),
            "--smoke-test", "--frames", Frames.ToString(), "--size", $"{Width}x{Height}", "--screenshot", shot, "--data-dir", dir);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}\n{result.StdOut}");

        // Only what changed reaches the GPU: the marks display (128 x 128) gets the brush's new texels each frame.
        var uploads = System.Text.RegularExpressions.Regex.Match(result.StdOut, @"SmokeScene: (\d+) texels uploaded per frame");
        Assert.True(uploads.Success, result.StdOut);
        Assert.InRange(int.Parse(uploads.Groups[1].Value), 1, SmokeScene.MarksSize * SmokeScene.MarksSize / 8);

        // The same scene headless, same number of frames.
        EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        Screen.Width = Width;
        Screen.Height = Height;
        var scene = SmokeScene.Build();
        EngineLoop.Current.RunFrames(Frames);

        var windowedMarks = ReadTexels(Path.ChangeExtension(shot, ".marks.rgba"), out var mw, out var mh);
        Assert.Equal((SmokeScene.MarksSize, SmokeScene.MarksSize), (mw, mh));
        var headlessMarks = scene.Marks.ReadPixels32();
        Assert.Equal(headlessMarks, windowedMarks);
        // The merge keeps the per-channel maximum, so a mark is the brush colour raised by the background's channels.
        var mark = Color32.Max(SmokeScene.BrushColor, SmokeScene.MarksBackground);
        Assert.InRange(headlessMarks.Count(t => t == mark), 500, headlessMarks.Length / 2);

        var image = PngImage.Load(shot);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        Assert.True(DistinctColours(image) > 200, "the screenshot looks blank");

        AssertColour(image, 10, 10, SmokeScene.SkyColor, "sky");
        var camera = scene.MainCamera;
        AssertColour(image, camera, scene.Panel.Transform.TransformPoint(new Vector3(-0.5f, 0, 0)), SmokeScene.PanelColor, "panel");
        AssertColour(image, camera, scene.Button.Transform.Position, SmokeScene.ButtonColor, "button");

        // The UI canvas is drawn over the scene where the headless layout puts it (away from its text).
        var panel = SmokeScene.ScreenCenter(scene.UiPanel);
        AssertColour(image, (int)panel.X - 190, Height - 1 - ((int)panel.Y - 55), SmokeScene.UiPanelColor, "UI panel");
        var button = SmokeScene.ScreenCenter(scene.UiButton);
        AssertColour(image, (int)button.X - 85, Height - 1 - (int)button.Y, SmokeScene.UiButtonColor, "UI button");

        // The display plane shows the accumulated marks where the marks texture has them, and its background elsewhere.
        // The probes are chosen where the mirrored spots differ, so a flipped texture shows up.
        var background = (Color32)SmokeScene.MarksBackground;
        var markProbe = FindUniform(headlessMarks, mark, background, bothMirrors: true);
        var backgroundProbe = FindUniform(headlessMarks, background, mark, bothMirrors: false);
        AssertColour(image, camera, DisplayPoint(scene, markProbe), mark, "mark on the display");
        AssertColour(image, camera, DisplayPoint(scene, backgroundProbe), SmokeScene.MarksBackground, "unmarked display");

        // The checker box shows its red squares.
        var box = camera.WorldToScreenPoint(scene.TexturedBox.Transform.Position);
        var red = 0;
        for (var y = -30; y <= 30; y++)
        {
            for (var x = -30; x <= 30; x++)
            {
                var (r, g, b) = image[(int)box.X + x, Height - (int)box.Y + y];
                if (r > 120 && g < 80 && b < 80)
                    red++;
            }
        }
        Assert.True(red > 300, $"only {red} red pixels around the checker box");

        // The fountain's particles are drawn as quads above it (where exactly depends on the wall clock).
        var fountain = camera.WorldToScreenPoint(new Vector3(1.6f, 0.6f, -2.2f));
        var cyan = 0;
        for (var y = -90; y <= 90; y++)
        {
            for (var x = -70; x <= 70; x++)
            {
                var px = Math.Clamp((int)fountain.X + x, 0, Width - 1);
                var (r, g, b) = image[px, Math.Clamp(Height - (int)fountain.Y + y, 0, Height - 1)];
                if (b > 200 && g > 180 && r < 140)
                    cyan++;
            }
        }
        Assert.True(cyan > 100, $"only {cyan} particle pixels around the fountain");
    }

    [Theory]
    [InlineData(null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(":4242", "cannot be opened")] // set, but no such X server: must not crash inside the window library
    public void Without_a_usable_display_the_window_reports_why_and_exits_with_code_2(string? display, string reason)
    {
        using var folder = new TempFolder("app");
        var result = WindowedProcess.RunWithoutDisplay(TimeSpan.FromSeconds(30), display, "--smoke-test", "--frames", "5", "--data-dir", folder.Path);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("No display available", result.StdErr);
        Assert.Contains(reason, result.StdErr);
    }

    [WindowTheory]
    [InlineData("no GLX", "the X server has no GLX extension")]
    [InlineData("OpenGL 2.0", "OpenGL 3.3 is not available")]
    public void Without_OpenGL_3_3_the_window_reports_why_and_exits_with_code_2_instead_of_crashing(string lack, string reason)
    {
        using var folder = new TempFolder("app");
        using var display = lack == "no GLX" ? new PrivateDisplay(1024, 1024, "-extension", "GLX") : new PrivateDisplay(1024, 1024);
        var environment = new Dictionary<string, string>();
        if (lack == "OpenGL 2.0")
            environment["MESA_GL_VERSION_OVERRIDE"] = "2.0"; // the driver then offers no newer context
        var result = WindowedProcess.RunOn(display, environment, TimeSpan.FromSeconds(30), "--frames", "5", "--data-dir", folder.Path);
        Assert.True(result.ExitCode == 2, $"exit {result.ExitCode}\n{result.StdErr}");
        Assert.Contains(reason, result.StdErr);
    }

    private static Vector3 DisplayPoint(SmokeScene scene, (int X, int Y) texel)
    {
        const float size = 2.4f; // the display plane's side
        var local = new Vector3(((texel.X + 0.5f) / SmokeScene.MarksSize - 0.5f) * size, 0, ((texel.Y + 0.5f) / SmokeScene.MarksSize - 0.5f) * size);
        return scene.Display.Transform.TransformPoint(local);
    }

    /// <summary>
    /// A texel whose 9 x 9 neighbourhood has one colour (so filtering cannot blur it) while the spots mirrored across
    /// both axes (or at least one) have the other colour.
    /// </summary>
    private static (int X, int Y) FindUniform(Color32[] texels, Color32 colour, Color32 mirrored, bool bothMirrors)
    {
        const int n = SmokeScene.MarksSize;
        for (var y = 8; y < n - 8; y++)
        {
            for (var x = 8; x < n - 8; x++)
            {
                if (!Uniform(texels, x, y, colour))
                    continue;
                var acrossX = Uniform(texels, n - 1 - x, y, mirrored);
                var acrossY = Uniform(texels, x, n - 1 - y, mirrored);
                if (bothMirrors ? acrossX && acrossY : acrossX || acrossY)
                    return (x, y);
            }
        }
        throw new Xunit.Sdk.XunitException($"no uniform area of {colour} with {mirrored} in its mirror images");
    }

    private static bool Uniform(Color32[] texels, int x, int y, Color32 colour)
    {
        const int n = SmokeScene.MarksSize;
        for (var dy = -4; dy <= 4; dy++)
        {
            for (var dx = -4; dx <= 4; dx++)
            {
                if (texels[(y + dy) * n + x + dx] != colour)
                    return false;
            }
        }
        return true;
    }

    private static void AssertColour(PngImage image, Camera camera, Vector3 world, Color expected, string what)
    {
        var p = camera.WorldToScreenPoint(world);
        AssertColour(image, (int)p.X, Height - 1 - (int)p.Y, expected, what);
    }

    private static void AssertColour(PngImage image, int x, int yFromTop, Color expected, string what)
    {
        var (r, g, b) = image[x, yFromTop];
        var (er, eg, eb, _) = expected.ToBytes();
        Assert.True(Math.Abs(r - er) <= 12 && Math.Abs(g - eg) <= 12 && Math.Abs(b - eb) <= 12,
            $"{what} at ({x}, {yFromTop}): got ({r}, {g}, {b}), expected about ({er}, {eg}, {eb})");
    }

    private static int DistinctColours(PngImage image)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < image.Height; y += 2)
        {
            for (var x = 0; x < image.Width; x += 2)
            {
                var (r, g, b) = image[x, y];
                seen.Add(r << 16 | g << 8 | b);
            }
        }
        return seen.Count;
    }

    private static Color32[] ReadTexels(string path, out int width, out int height)
    {
        var bytes = File.ReadAllBytes(path);
        width = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        height = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
        var texels = new Color32[width * height];
        for (var i = 0; i < texels.Length; i++)
            texels[i] = new Color32(bytes[8 + i * 4], bytes[9 + i * 4], bytes[10 + i * 4], bytes[11 + i * 4]);
        return texels;
    }
}
