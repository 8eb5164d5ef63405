/*
 * Compares pixels drawn through raylib with the positions the UI layout gives. One test builds a
 * 200 × 200 canvas, draws it with UiCanvasDrawer into a render texture and reads it back; the
 * other lets RaylibHost draw a small scene by itself and checks its screenshot. WindowSession must
 * come first in both, since it supplies the display that the window opens on. Both change the
 * static Screen size and put 540 × 960 back at the end.
 */
using System.Numerics;
using Engine.Desktop;
using Raylib_cs;

namespace Engine.Tests.UI;

public class UiWindowDrawTests
{
    private const int Size = 200;

    [WindowFact]
    public void The_window_draws_fills_groups_and_text_where_the_headless_layout_puts_them()
    {
        // Declared before gpu and drawer, and using variables are disposed in reverse order, so
        // both release their resources while the window is still open.
        using var window = new WindowSession(Size, Size);
        _ = new UiFixture(Size, Size);
        var canvas = UiFixture.Canvas();
        var background = canvas.GameObject.CreateUiChild("background");
        background.StretchToParent();
        background.GameObject.AddComponent(new Image { Color = new Color(1, 0, 0, 1) });

        // Top strip: a blue bar filled halfway from the left.
        var bar = canvas.GameObject.CreateUiChild("bar");
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        // The anchors span the full width at the top edge, so the 0 adds no width and the bar
        // covers x 0 to 200 and y 160 to 200. Half filled, it is blue up to x = 100.
        bar.SizeDelta = new Vector2(0, 40);
        bar.GameObject.AddComponent(new Image { Color = new Color(0, 0, 1, 1), Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, FillAmount = 0.5f });

        // A half-transparent group over green: the green shows at half strength over the red.
        var faded = UiFixture.Element(canvas, "faded", new Vector2(-60, -60), new Vector2(40, 40));
        faded.GameObject.AddComponent(new Image { Color = new Color(0, 1, 0, 1) });
        faded.GameObject.AddComponent(new CanvasGroup { Alpha = 0.5f });

        // A 2 × 2 texture, red in its bottom-left texel, drawn point-sampled over 20 × 20 pixels near the bottom right.
        var texture = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
        texture.Fill(Color.White);
        texture.SetPixel(0, 0, Color.Red);
        texture.Apply();
        // Centred on (170, 30), the picture covers x 160 to 180 and y 20 to 40, with 10 × 10
        // pixels per texel. Point sampling keeps the texels from blending, so a probe in the
        // middle of one reads its pure colour.
        var textured = UiFixture.Element(canvas, "textured", new Vector2(70, -70), new Vector2(20, 20));
        textured.GameObject.AddComponent(new Image { Texture = texture });

        // A label on a black panel in the middle.
        var panel = UiFixture.Element(canvas, "panel", new Vector2(0, -10), new Vector2(180, 60));
        panel.GameObject.AddComponent(new Image { Color = Color.Black });
        var labelRect = panel.GameObject.CreateUiChild("label");
        labelRect.StretchToParent();
        var label = labelRect.GameObject.AddComponent(new Text { Value = "Жёлтый WW", FontSize = 24, Alignment = TextAnchor.MiddleCenter });
        label.Color = Color.White;

        var target = Raylib.LoadRenderTexture(Size, Size);
        using var gpu = new RaylibGpuResources();
        using var drawer = new UiCanvasDrawer(gpu);
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        drawer.Draw();
        Raylib.EndTextureMode();
        Raylib.EndDrawing();
        // Copies the pixels into main memory, so the render texture can be unloaded before they
        // are checked.
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        try
        {
            // Render-target rows come bottom first, so image row y is screen y (bottom-left origin).
            Raylib_cs.Color At(int x, int y) => Raylib.GetImageColor(image, x, y);
            Assert.Equal(6, drawer.LastDrawnCount); // background, bar, faded square, textured, panel, label
            AssertColor(At(50, 180), 0, 0, 255); // filled half of the bar
            AssertColor(At(150, 180), 255, 0, 0); // unfilled half shows the background
            AssertColor(At(165, 25), 255, 0, 0); // texel (0, 0) at the bottom left of the picture
            AssertColor(At(175, 35), 255, 255, 255);
            var green = At(40, 40);
            // Half of 255 is about 127 for green and for the red showing through; the range leaves
            // room for rounding.
            Assert.InRange(green.G, 110, 145);
            Assert.InRange(green.R, 110, 145);

            // Ink of the label lies inside the layout's line box and spans most of its width.
            var layout = label.Layout;
            var first = layout.Glyphs[0];
            var last = layout.Glyphs[^1];
            var font = label.Font;
            // The panel sits 10 below the middle of the screen and the label fills it, so adding
            // this point, (100, 90), turns the label's glyph positions into screen positions.
            var center = new Vector2(Size / 2f, Size / 2f - 10);
            Assert.Equal(1, layout.LineCount);
            var inkMinX = int.MaxValue;
            var inkMaxX = int.MinValue;
            // The scan covers the panel's width and most of its height. Rows 120 to 129 lie above
            // it, on the red background.
            for (var y = 70; y < 130; y++)
            {
                for (var x = 10; x < 190; x++)
                {
                    var c = At(x, y);
                    // Needs all three channels bright, so the red background and dark edge pixels
                    // of the letters do not count as ink.
                    if (c.R > 128 && c.G > 128 && c.B > 128)
                    {
                        inkMinX = Math.Min(inkMinX, x);
                        inkMaxX = Math.Max(inkMaxX, x);
                        Assert.InRange(y, center.Y + first.Baseline.Y + font.Descent(24) - 2, center.Y + first.Baseline.Y + font.Ascent(24) + 2);
                    }
                }
            }
            // With no ink found, inkMinX is still int.MaxValue and fails here. The margins are
            // wider on the inner side because a glyph's ink can start after its origin and end
            // before its advance.
            Assert.InRange(inkMinX, center.X + first.Baseline.X - 2, center.X + first.Baseline.X + 6);
            Assert.InRange(inkMaxX, center.X + last.Baseline.X + last.Advance - 8, center.X + last.Baseline.X + last.Advance + 2);
        }
        finally
        {
            Raylib.UnloadImage(image);
            Screen.Width = 540;
            Screen.Height = 960;
        }
    }

    [WindowFact]
    public void The_window_host_draws_the_ui_over_the_scene_without_extra_wiring()
    {
        // Only the private display is wanted here; the host opens its own window on it.
        using var display = new WindowSession(Size, Size, openWindow: false);
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        Assert.True(RaylibHost.TryOpen(120, 160, "ui host test", false, out var host, out var error), error);
        host!.AttachTo(loop);
        // The process id keeps test runs going at the same time from writing to one file.
        var path = Path.Combine(Path.GetTempPath(), $"ui-host-{Environment.ProcessId}.png");
        try
        {
            // Keeps the host's mouse input out of the test.
            host!.MouseInputEnabled = false;
            var canvas = UiFixture.Canvas();
            // From the centre of the 120 × 160 window, (60, 80), this puts the square around (30,
            // 120), covering x 10 to 50 and y 100 to 140. The second probe at x = 90 is therefore
            // empty.
            var rt = UiFixture.Element(canvas, "square", new Vector2(-30, 40), new Vector2(40, 40));
            rt.GameObject.AddComponent(new Image { Color = new Color(0, 1, 0, 1) });
            for (var i = 0; i < 2; i++)
            {
                // The loop has to run between BeginFrame and EndFrame. The test creates no drawer,
                // so the green square can reach the screenshot only through the host.
                host.BeginFrame();
                loop.RunFrame();
                host.EndFrame();
            }
            Assert.True(host.SaveScreenshot(path));
            var image = Raylib.LoadImage(path);
            try
            {
                // The PNG is written top row first: screen (30, 120) from the bottom is image row 160 - 1 - 120.
                AssertColor(Raylib.GetImageColor(image, 30, 160 - 1 - 120), 0, 255, 0);
                AssertColor(Raylib.GetImageColor(image, 90, 160 - 1 - 120), 0, 0, 0);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            host?.Dispose();
            // File.Delete does nothing when the file is missing, so this also works if the
            // screenshot was never written.
            File.Delete(path);
            Screen.Width = 540;
            Screen.Height = 960;
        }
    }

    /// <summary>
    /// Allows a difference of up to 7 per channel and ignores alpha. The bytes widen to int before
    /// subtracting, so the difference cannot wrap round.
    /// </summary>
    private static void AssertColor(Raylib_cs.Color c, int r, int g, int b) =>
        Assert.True(Math.Abs(c.R - r) < 8 && Math.Abs(c.G - g) < 8 && Math.Abs(c.B - b) < 8, $"expected ({r}, {g}, {b}), got ({c.R}, {c.G}, {c.B})");
}
