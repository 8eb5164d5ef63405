/*
 * Runs the shine effect, the slider and the UI tweens over simulated frames of 1/60 second and
 * checks the resulting state, geometry and draw list. Each test starts with a new UiFixture,
 * because that resets the engine loop before any object is made. Pointer changes are set on the
 * fixture's input source and reach the widgets when the next frame runs. The shine's shape is read
 * from a UiMesh filled by BuildBand, in coordinates centred on the element.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void The_shine_band_sweeps_across_the_image_loops_after_its_delay_and_stops_on_request()
    {
        var ui = new UiFixture();
        var canvas = UiFixture.Canvas();
        var rt = UiFixture.Element(canvas, "button", Vector2.Zero, new Vector2(200, 100));
        var image = rt.GameObject.AddComponent<Image>();
        var shine = rt.GameObject.AddComponent(new UIShine { Duration = 1f, LoopDelay = 0.5f, Rotation = 0f, Width = 0.2f });
        // Adding the effect beside an image is enough to link the two; nothing assigns it by hand.
        Assert.Same(shine, image.Shine);

        var mesh = new UiMesh();
        shine.BuildBand(mesh);
        // At location 0 the band is centred on x -120, so its right edge only touches the image's
        // left side at -100.
        Assert.Equal(0f, mesh.Area(), 3); // before the start nothing shows

        shine.Location = 0.5f;
        shine.BuildBand(mesh);
        Assert.Equal(0.2f * 200 * 100, mesh.Area(), 0); // a vertical band 40 wide through the middle
        // Both full and zero alpha must occur: the band is solid inside and fades out towards its
        // edges.
        Assert.Contains(mesh.Vertices, v => v.Alpha == 1f);
        Assert.Contains(mesh.Vertices, v => v.Alpha == 0f);
        Assert.All(mesh.Vertices, v => Assert.True(MathF.Abs(v.Position.X) <= 20.001f));

        shine.Play();
        Assert.True(shine.IsPlaying);
        // 30 frames are 0.5 s, half of the one-second sweep.
        ui.Loop.RunFrames(30);
        Assert.Equal(0.5f, shine.Location, 1);
        // 61 frames in total, about 1.02 s: the sweep is over and the 0.5 s delay is running.
        ui.Loop.RunFrames(31);
        Assert.Equal(1f, shine.Location); // waiting out the loop delay at the end
        // 92 frames in total, about 1.53 s: the delay ended at 1.5 s, so the next sweep has only
        // just begun.
        ui.Loop.RunFrames(31);
        Assert.True(shine.Location < 0.1f);

        ui.Loop.RunFrames(10);
        var where = shine.Location;
        // A plain stop freezes the band where it is; only the reset below takes it back to the
        // start.
        shine.Stop();
        ui.Loop.RunFrames(10);
        Assert.False(shine.IsPlaying);
        Assert.Equal(where, shine.Location);
        shine.Stop(reset: true);
        Assert.Equal(0f, shine.Location);
    }

    /// <summary>On a face with rounded corners the band stays inside the rounding instead of spilling past it.</summary>
    [Fact]
    public void The_shine_band_keeps_inside_rounded_corners()
    {
        _ = new UiFixture();
        var canvas = UiFixture.Canvas();
        var rt = UiFixture.Element(canvas, "button", Vector2.Zero, new Vector2(200, 100));
        rt.GameObject.AddComponent<Image>();
        const float radius = 30f;
        var shine = rt.GameObject.AddComponent(new UIShine { Rotation = 0f, Width = 0.2f, Softness = 0f, CornerRadius = radius });
        var mesh = new UiMesh();
        // The band's centre travels 240 units, the image's 200 plus the band's 40, from -120 to
        // 120; at 200/240 of the way it is at 80.
        shine.Location = 200f / 240f; // the band covers the right end, x from 60 to 100
        shine.BuildBand(mesh);
        // The two right corners lose the square's corner outside the arc (a little more for the arc's segments).
        var cutOff = 2f * radius * radius * (1f - MathF.PI / 4f);
        Assert.InRange(mesh.Area(), 40f * 100f - cutOff - 0.05f * radius * radius, 40f * 100f - cutOff * 0.9f);
        foreach (var v in mesh.Vertices)
        {
            // Measures how far the vertex lies beyond the inner rectangle of half-size 70 × 20.
            // Along the straight sides one part is zero and the other at most 30, so one length
            // check serves for sides and corners alike.
            var corner = new Vector2(MathF.Max(MathF.Abs(v.Position.X) - (100f - radius), 0f), MathF.Max(MathF.Abs(v.Position.Y) - (50f - radius), 0f));
            Assert.True(corner.Length() <= radius + 1e-3f, $"{v.Position} is outside the rounded face");
        }
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_stretches_its_fill()
    {
        var ui = new UiFixture();
        var canvas = UiFixture.Canvas();
        var rt = UiFixture.Element(canvas, "slider", Vector2.Zero, new Vector2(400, 40));
        rt.GameObject.AddComponent<Image>();
        var area = rt.GameObject.CreateUiChild("fill area");
        area.StretchToParent();
        var fill = area.GameObject.CreateUiChild("fill");
        // With no size of its own, the fill is as wide as its anchors make it, and those are what
        // the slider moves.
        fill.SizeDelta = Vector2.Zero;
        var slider = rt.GameObject.AddComponent(new Slider { FillRect = fill, MinValue = 0, MaxValue = 10 });
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // The slider spans screen x 70 to 470, so x 170 is 100/400 of the way: 2.5 on the range 0
        // to 10.
        ui.Input.Source.Press(new Vector2(270 - 100, 480)); // a quarter along
        ui.Loop.RunFrame();
        ui.Input.Source.MoveTo(new Vector2(270 + 300, 480)); // past the end
        ui.Loop.RunFrame();
        ui.Input.Source.Release();
        ui.Loop.RunFrame();
        // The move past the end is clamped to 10, and the release adds no further event.
        Assert.Equal(new[] { 2.5f, 10f }, seen);
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);

        slider.SetValueWithoutNotify(5);
        // 5 of 10 stretches the fill over half of the 400 units, while the count below shows that
        // listeners were not called.
        Assert.Equal(200f, fill.Rect.Width, 3);
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Ui_tweens_animate_fill_alpha_and_layout()
    {
        var ui = new UiFixture();
        var canvas = UiFixture.Canvas();
        var rt = UiFixture.Element(canvas, "bar", Vector2.Zero, new Vector2(100, 20));
        var image = rt.GameObject.AddComponent(new Image { Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, FillAmount = 0 });
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        image.Color = new Color(1, 0, 0, 1);

        image.DOFillAmount(0.8f, 0.5f);
        image.DOFade(0f, 0.5f);
        group.DOFade(0.25f, 0.5f);
        rt.DOAnchorPosY(300, 0.5f);
        rt.DOSizeDelta(new Vector2(200, 40), 0.5f);
        // The tweens take 30 frames; running 40 leaves them finished whatever the rounding of the
        // time steps.
        ui.Loop.RunFrames(40);

        Assert.Equal(0.8f, image.FillAmount, 3);
        Assert.Equal(new Color(1, 0, 0, 0), image.Color);
        Assert.Equal(0.25f, group.Alpha, 3);
        Assert.Equal(new Vector2(0, 300), rt.AnchoredPosition);
        Assert.Equal(new Vector2(200, 40), rt.SizeDelta);

        var items = new List<UiDrawItem>();
        UiSystem.Instance.CollectDrawList(items);
        // The image's own alpha is now 0, yet it still yields one draw item, and the group's alpha
        // is carried separately from the colour.
        Assert.Equal(0.25f, Assert.Single(items).GroupAlpha, 3);
    }
}
