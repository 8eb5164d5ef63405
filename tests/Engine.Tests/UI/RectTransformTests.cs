/*
 * Checks the layout arithmetic that turns anchors, pivot, size and scale into rectangles, and the
 * conversions between screen, canvas and world points. World units are screen pixels with the
 * origin at the bottom left, while canvas space is centred on the canvas pivot, so most expected
 * values are an offset from the centre times the canvas scale. Values are read straight after a
 * property is set, without running a frame, so the layout has to be current on each read.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> expected world rect (x, y, w, h) on a 540 × 960 canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, 220, 455, 100, 50)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100, 50, 0, 0, 270, 480, 100, 50)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 1f, 1f, 100, 50, 10, -20, 180, 410, 100, 50)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, 0, 0, 0, 0, 540, 960)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -40, -100, 0, 0, 20, 50, 500, 860)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0, 120, 0, 0, 0, 840, 540, 120)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 80, 80, 15, 25, 15, 25, 80, 80)]
    public void Rectangle_follows_anchors_pivot_and_size_delta(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float sizeX, float sizeY,
        float posX, float posY, float x, float y, float w, float h)
    {
        _ = new UiFixture();
        var canvas = UiFixture.Canvas();
        var rt = canvas.GameObject.CreateUiChild("element");
        rt.AnchorMin = new Vector2(minX, minY);
        rt.AnchorMax = new Vector2(maxX, maxY);
        rt.Pivot = new Vector2(pivotX, pivotY);
        rt.SizeDelta = new Vector2(sizeX, sizeY);
        rt.AnchoredPosition = new Vector2(posX, posY);

        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        // Corner 0 is the bottom left and corner 2 the top right. Third row: the anchor is at
        // (270, 480), the offset (10, -20) puts the pivot at (280, 460), and as that is the top
        // right corner, the rectangle starts at (180, 410).
        AssertNear(new Vector2(x, y), corners[0]);
        AssertNear(new Vector2(x + w, y + h), corners[2]);
        // Size delta is added to the span of the anchors: for the fully stretched row with (-40,
        // -100) the size is 540 - 40 = 500 by 960 - 100 = 860.
        Assert.Equal(new Vector2(w, h), rt.Rect.Size);
        // Rect is in the element's own space with the pivot at zero, so it starts at minus pivot
        // times size, whatever the anchored position.
        Assert.Equal(-new Vector2(pivotX, pivotY) * new Vector2(w, h), rt.Rect.Position);
    }

    [Fact]
    public void Nested_elements_lay_out_inside_their_parent_and_follow_its_resize_and_the_scaler()
    {
        _ = new UiFixture();
        // A 1080 × 1920 reference on a 540 × 960 screen: every UI unit is half a pixel.
        var canvas = UiFixture.Canvas(reference: new Vector2(1080, 1920));
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1080, 1920), canvas.RectTransform.Rect.Size);

        var panel = canvas.GameObject.CreateUiChild("panel");
        panel.SizeDelta = new Vector2(400, 300);
        panel.AnchoredPosition = new Vector2(100, 0);
        var fill = panel.GameObject.CreateUiChild("fill");
        fill.StretchToParent();
        // The offsets are measured from the parent's corners, so an inset is positive at the
        // bottom left and negative at the top right.
        fill.OffsetMin = new Vector2(10, 10);
        fill.OffsetMax = new Vector2(-10, -20);

        Span<Vector3> c = stackalloc Vector3[4];
        fill.GetCanvasCorners(c);
        // Panel spans x 440..840, y 810..1110 in canvas units; the fill is inset 10 / 10 / 10 / 20.
        AssertNear(new Vector2(-90, -140), c[0]); // canvas space is centred on the canvas pivot
        // The fill ends at (830, 1090) in canvas units; less the centre (540, 960) that is (290,
        // 130).
        AssertNear(new Vector2(290, 130), c[2]);
        fill.GetWorldCorners(c);
        AssertNear(new Vector2((440 + 10) * 0.5f, (810 + 10) * 0.5f), c[0]);

        // The panel grows around its central pivot at x = 640, so its left edge moves from 440 to
        // 340. The fill is not touched, yet follows with 600 - 20 = 580.
        panel.SizeDelta = new Vector2(600, 300);
        Assert.Equal(new Vector2(580, 270), fill.Rect.Size);
        fill.GetWorldCorners(c);
        AssertNear(new Vector2((340 + 10) * 0.5f, (810 + 10) * 0.5f), c[0]);

        // The screen turns landscape; the canvas keeps matching the reference width.
        Screen.Width = 1920;
        Screen.Height = 1080;
        try
        {
            Assert.Equal(1080f, canvas.RectTransform.Rect.Width, 2);
            panel.GetWorldCorners(c);
            var scale = 1920f / 1080f;
            // The scale is now 1920 / 1080 = 1.7778, so the canvas is 1080 / 1.7778 = 607.5 units
            // high and the panel's lower edge lies 150 below the middle of that.
            AssertNear(new Vector2((540 + 100 - 300) * scale, (canvas.RectTransform.Rect.Height / 2 - 150) * scale), c[0], 0.05f);
        }
        finally
        {
            // Screen is static, so the size the other tests rely on is put back even if an assert
            // fails.
            Screen.Width = 540;
            Screen.Height = 960;
        }
    }

    [Fact]
    public void Moving_the_transform_directly_is_taken_over_as_the_anchored_position()
    {
        _ = new UiFixture();
        var canvas = UiFixture.Canvas();
        var rt = UiFixture.Element(canvas, "e", new Vector2(10, 20), new Vector2(50, 50));
        rt.Transform.LocalPosition = new Vector3(30, 40, 0);
        // Anchor and parent pivot are both at the centre here, so the local position and the
        // anchored position are the same numbers.
        Assert.Equal(new Vector2(30, 40), rt.AnchoredPosition);

        rt.Transform.Position = new Vector3(0, 0, 0); // world = screen pixels: the bottom-left corner
        Assert.Equal(new Vector2(-270, -480), rt.AnchoredPosition);

        // Changing the anchors keeps the anchored position and moves the element instead: its
        // reference point shifts from the centre to the bottom left corner, which is (-270, -480)
        // in the parent's space.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        Assert.Equal(new Vector2(-270, -480), rt.AnchoredPosition);
        Assert.Equal(new Vector3(-270 - 270, -480 - 480, 0), rt.Transform.LocalPosition);
    }

    [Fact]
    public void Screen_points_convert_to_rectangle_space_and_world_points_through_a_camera()
    {
        _ = new UiFixture();
        var canvas = UiFixture.Canvas(reference: new Vector2(1080, 1920));
        var rt = UiFixture.Element(canvas, "e", new Vector2(0, 0), new Vector2(200, 200));
        rt.Transform.LocalScale = new Vector3(2, 2, 1);

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(270 + 50, 480 - 25), out var local));
        AssertNear(new Vector2(50, -25), new Vector3(local, 0)); // canvas scale 0.5 times element scale 2: one unit per pixel
        // 200 units * 2 * 0.5 make 200 pixels, so the edge is 100 pixels from the centre, between
        // the two probes.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(270 + 99, 480)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(270 + 101, 480)));

        // Turned by 45 degrees, the square's corner now points right: a point beyond its old edge is inside.
        rt.Transform.LocalScale = Vector3.One;
        rt.Transform.LocalRotation = MathUtil.Euler(0, 0, 45);
        // At scale one the square is 100 pixels wide, with its edge 50 and its corner about 70.7
        // from the centre, so 65 is inside along the diagonal. The point (45, 45) is about 63.6
        // out towards the middle of a turned edge, and so outside, though the unturned square
        // would contain it.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(270 + 65, 480)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(270 + 45, 480 + 45)));

        // An orthographic camera at the origin looking along +z, 10 units tall on a 540 × 960 view: half its width
        // is 2.8125 units, so x = 1.40625 lies three quarters across the screen, 270 canvas units right of centre.
        var camera = new GameObject("camera").AddComponent(new Camera { Orthographic = true, OrthographicSize = 5 });
        Assert.True(RectTransformUtility.WorldToLocalPointInRectangle(camera, new Vector3(1.40625f, 0, 5), canvas.RectTransform, out var onCanvas));
        Assert.Equal(270f, onCanvas.X, 1);
        // A point behind the camera is reported as not convertible. The result is discarded, so
        // onCanvas still holds the first conversion for the check below.
        Assert.False(RectTransformUtility.WorldToLocalPointInRectangle(camera, new Vector3(0, 0, -5), canvas.RectTransform, out _));
        Assert.Equal(0f, onCanvas.Y, 1);
    }

    /// <summary>
    /// Compares x and y separately and ignores z, so that 3D corners can be checked against 2D
    /// expectations. The tolerance absorbs float rounding from the scaling, and a NaN coordinate
    /// fails because its comparison is false.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector3 actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
