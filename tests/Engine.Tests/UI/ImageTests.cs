/*
 * Checks the mesh an image generates: how much a partial fill covers, where the fill starts, and
 * which part of the texture it shows. Each test makes an image centred on a canvas, sets its fill
 * properties, calls PopulateMesh and measures the resulting triangles by area, by probe point or
 * by texture coordinate. Positions in the mesh are relative to the image's centre, so a 200 × 200
 * image spans -100..100 on both axes.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class ImageTests
{
    private static Image MakeImage(Vector2 size)
    {
        _ = new UiFixture();
        var canvas = UiFixture.Canvas();
        var rt = UiFixture.Element(canvas, "image", Vector2.Zero, size);
        return rt.GameObject.AddComponent<Image>();
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, true)]
    [InlineData(FillMethod.Horizontal, 1, true)]
    [InlineData(FillMethod.Vertical, 0, true)]
    [InlineData(FillMethod.Vertical, 1, false)]
    [InlineData(FillMethod.Radial360, 0, true)]
    [InlineData(FillMethod.Radial360, 2, false)]
    [InlineData(FillMethod.Radial180, 0, true)]
    [InlineData(FillMethod.Radial180, 3, false)]
    [InlineData(FillMethod.Radial90, 0, true)]
    [InlineData(FillMethod.Radial90, 2, false)]
    public void The_filled_area_grows_with_the_fill_amount(FillMethod method, int origin, bool clockwise)
    {
        // Radial fills sweep an angle, so on a square the covered share is not the fill amount between the diagonals.
        var tan = MathF.Tan(22.5f * MathF.PI / 180f) / 2;
        // Shares of a unit square at fills 0, 0.25, 0.5, 0.75 and 1. Radial180 at 0.25 sweeps 45
        // degrees from the middle of an edge, a triangle with legs of 0.5, so 0.125. Radial90 at
        // 0.25 sweeps 22.5 degrees from a corner, a triangle with legs 1 and tan 22.5°, so about
        // 0.207. Radial360 at 0.25 covers one whole quadrant, so it matches the linear methods.
        var expected = method switch
        {
            FillMethod.Radial180 => new[] { 0f, 0.125f, 0.5f, 0.875f, 1f },
            FillMethod.Radial90 => new[] { 0f, tan, 0.5f, 1 - tan, 1f },
            _ => new[] { 0f, 0.25f, 0.5f, 0.75f, 1f },
        };
        var image = MakeImage(new Vector2(200, 200));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        var mesh = new UiMesh();
        for (var i = 0; i < expected.Length; i++)
        {
            image.FillAmount = i * 0.25f;
            // One mesh serves all five amounts, so PopulateMesh has to replace the earlier
            // triangles; otherwise the areas would add up.
            image.PopulateMesh(mesh);
            Assert.Equal(expected[i] * 200 * 200, mesh.Area(), 0);
        }
    }

    [Theory]
    // fill 0.25 of a 200 × 200 image at the canvas centre: which probe point is covered
    [InlineData(FillMethod.Horizontal, 0, true, -90, 0, true)]
    [InlineData(FillMethod.Horizontal, 0, true, 90, 0, false)]
    [InlineData(FillMethod.Horizontal, 1, true, 90, 0, true)]
    [InlineData(FillMethod.Vertical, 1, true, 0, 90, true)]
    [InlineData(FillMethod.Radial360, 0, true, -60, -20, true)] // clockwise from the bottom sweeps left first
    [InlineData(FillMethod.Radial360, 0, false, -60, -20, false)]
    [InlineData(FillMethod.Radial360, 0, false, 60, -20, true)]
    [InlineData(FillMethod.Radial90, 0, true, -80, 60, true)] // clockwise around the bottom-left corner starts up the left edge
    [InlineData(FillMethod.Radial90, 0, true, 60, -80, false)]
    public void The_fill_starts_at_its_origin_in_its_direction(FillMethod method, int origin, bool clockwise, float x, float y, bool covered)
    {
        var image = MakeImage(new Vector2(200, 200));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = 0.25f;
        var mesh = new UiMesh();
        image.PopulateMesh(mesh);
        // For Radial90 the sweep is 22.5 degrees wide at the corner (-100, -100). The probe (-80,
        // 60) lies about 7 degrees off the left edge and is covered, while (60, -80) lies about 83
        // degrees off it and is not.
        Assert.Equal(covered, Covers(mesh, new Vector2(x, y)));
    }

    [Fact]
    public void Texture_coordinates_follow_the_sprite_rectangle_and_aspect_is_kept_when_asked()
    {
        var image = MakeImage(new Vector2(200, 100));
        var texture = new Texture2D(64, 32);
        image.Sprite = new Sprite(texture, new RectInt(32, 0, 32, 32), new Vector2(0.5f, 0.5f));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.5f;
        var mesh = new UiMesh();
        image.PopulateMesh(mesh);
        var us = mesh.Vertices.Select(v => v.Uv.X).ToArray();
        // The sprite is the right half of a 64 wide texture, so u runs from 0.5 to 1. A half fill
        // from the left stops midway, at 0.75.
        Assert.Equal(0.5f, us.Min(), 4);
        Assert.Equal(0.75f, us.Max(), 4);

        image.Type = ImageType.Simple;
        image.PreserveAspect = true;
        // The sprite is square, so in a 200 × 100 element it shrinks to 100 × 100 and stays
        // centred.
        Assert.Equal(new Rect(-50, -50, 100, 100), image.DrawingRect());
        Assert.Same(texture, image.MainTexture);

        // A texture given directly is shown whole.
        image.Texture = new Texture2D(8, 8);
        Assert.Equal(new RectInt(0, 0, 8, 8), image.Sprite!.Rect);
    }

    /// <summary>
    /// Tells whether a point lies in one of the mesh's triangles, taking the indices three at a
    /// time. The point is inside when it is on the same side of all three edges, so both winding
    /// orders are accepted. A point on an edge gives a zero there, which counts as neither sign and
    /// therefore as covered.
    /// </summary>
    private static bool Covers(UiMesh mesh, Vector2 p)
    {
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]].Position;
            var b = mesh.Vertices[mesh.Indices[t + 1]].Position;
            var c = mesh.Vertices[mesh.Indices[t + 2]].Position;
            var d1 = Cross(b - a, p - a);
            var d2 = Cross(c - b, p - b);
            var d3 = Cross(a - c, p - c);
            var hasNeg = d1 < 0 || d2 < 0 || d3 < 0;
            var hasPos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(hasNeg && hasPos))
                return true;
        }
        return false;
    }

    /// <summary>
    /// The z part of the 3D cross product: positive when b points counter-clockwise from a,
    /// negative when clockwise, zero when they are parallel.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
