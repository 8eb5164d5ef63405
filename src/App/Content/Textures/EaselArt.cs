/*
 * Builds textures in code, with coordinates in texels and y growing upward. The scenes, blots,
 * sheen and wallpaper each start a PaintCanvas, lay shapes on it from back to front and turn it
 * into a texture, so the order of the calls decides what hides what. The simpler stamps hand
 * ShapeTextures a function that gives the coverage of each texel instead. Shapes passed to Fill
 * are distance-like functions, negative inside and positive outside. Random details come from
 * fixed or passed seeds, and no finished texture is kept here, so a caller that needs one again
 * should hold on to it.
 */
using System.Numerics;
using Engine;

namespace App.Content.Textures;

/// <summary>
/// The easel's pictures, painted in code: little canvases (sunny hills, a flower pot, a sailboat), the blots that
/// cover them, the soft scratch brush, the sheet the finger paints on, the washing sheen, and the room around.
/// </summary>
internal static class EaselArt
{
    /// <summary>
    /// The scenes place their shapes at literal positions on a 512 grid, so a change here moves the
    /// borders without scaling the drawings.
    /// </summary>
    public const int PictureSize = 512;

    /// <summary>
    /// Static fields are set in the order they are written, so these colours must stay above
    /// PaintColors, which copies four of them.
    /// </summary>
    public static readonly Color Cream = Rgb(0xFBEEDD);
    public static readonly Color WarmWhite = Rgb(0xFFF8EF);
    public static readonly Color Sand = Rgb(0xDEC8B4);
    public static readonly Color Cocoa = Rgb(0x5A4538);
    public static readonly Color MutedCocoa = Rgb(0x8A7262);
    public static readonly Color Coral = Rgb(0xE8735C);
    public static readonly Color DeepCoral = Rgb(0xC8504A);
    public static readonly Color Leaf = Rgb(0x5CBF7A);
    public static readonly Color Gold = Rgb(0xFFD35A);
    public static readonly Color Terracotta = Rgb(0xC8574A);
    public static readonly Color Teal = Rgb(0x2F8F8A);
    public static readonly Color Mustard = Rgb(0xE0A93B);
    public static readonly Color Navy = Rgb(0x2E4A7A);
    public static readonly Color Sage = Rgb(0x8DAA7E);
    public static readonly Color Plum = Rgb(0x7A4A6E);
    public static readonly Color Rose = Rgb(0xE49AA0);
    public static readonly Color Oak = Rgb(0xC98A4B);

    /// <summary>The colours of the paint palette.</summary>
    public static readonly Color[] PaintColors = { Coral, Teal, Mustard, Plum };

    public static Texture2D[] Pictures() => new[] { SunnyHills(), FlowerPot(), Sailboat() };

    /// <summary>Blots of mud, ink, grape and coffee, each its own shape.</summary>
    public static Texture2D[] Blots() => new[]
    {
        Blot(Rgb(0x7A5A44), 11), Blot(Rgb(0x34466E), 23), Blot(Rgb(0x6A3F66), 37), Blot(Rgb(0x5B4030), 51),
    };

    public static Texture2D SunnyHills()
    {
        const int s = PictureSize;
        var c = new PaintCanvas(s, s, Color.White);
        c.Cover((_, _) => 1f, (_, y) => Color.Lerp(Rgb(0xFDE3C0), Rgb(0x8CC8E6), y / s));
        c.Disc(new Vector2(360, 400), 78, Gold.WithAlpha(0.25f), 30f);
        c.Disc(new Vector2(360, 400), 50, Gold);
        Cloud(c, new Vector2(130, 420), 1f);
        Cloud(c, new Vector2(250, 350), 0.7f);
        // The wave is the height of the hill's crest and everything below it is filled: 170 to 250
        // for this far hill, 120 to 180 for the near one painted over it.
        c.Fill((x, y) => y - (210 + 40 * MathF.Sin(x / 90f + 0.6f)), Sage);
        c.Fill((x, y) => y - (150 + 30 * MathF.Sin(x / 70f + 2.4f)), Leaf);
        // The cottage on the near hill.
        c.Polygon(WarmWhite, new(250, 150), new(370, 150), new(370, 235), new(250, 235));
        c.Polygon(Terracotta, new(236, 232), new(384, 232), new(310, 292));
        c.Polygon(Cocoa, new(296, 150), new(324, 150), new(324, 196), new(296, 196));
        c.Polygon(Teal, new(338, 190), new(360, 190), new(360, 214), new(338, 214));
        c.Polygon(Teal, new(260, 190), new(282, 190), new(282, 214), new(260, 214));
        // A round tree.
        c.Line(new Vector2(130, 120), new Vector2(130, 200), 16, Cocoa);
        c.Disc(new Vector2(130, 230), 46, Rgb(0x3F9A5E));
        c.Disc(new Vector2(112, 246), 26, Leaf.WithAlpha(0.7f));
        c.Fill((x, y) => y - (70 + 12 * MathF.Sin(x / 40f)), Rgb(0x4FAE6B));
        // The centres run from x 30 to 485 and y 22 to 58, which keeps them within the front
        // strip, whose edge never dips below 58.
        for (var i = 0; i < 14; i++)
            c.Disc(new Vector2(30 + i * 35, 40 + 18 * MathF.Sin(i * 1.7f)), 6, i % 2 == 0 ? Rose : Gold);
        c.Grain(0.08f, 7f, 3);
        return c.ToTexture("Picture: sunny hills");
    }

    public static Texture2D FlowerPot()
    {
        const int s = PictureSize;
        var c = new PaintCanvas(s, s, Color.White);
        c.Cover((_, _) => 1f, (x, y) => Shade(Color.Lerp(Rgb(0xF9D9CF), Rgb(0xFBEEDD), y / s), 1f - 0.05f * MathF.Sin(x / 40f)));
        c.Polygon(Rgb(0xDCC0A4), new(0, 0), new(s, 0), new(s, 120), new(0, 120));
        // The stem starts at y 180, below the pot's upper edge, so the pot and its band, painted
        // later, hide its foot.
        c.Line(new Vector2(256, 180), new Vector2(250, 330), 12, Rgb(0x3F9A5E));
        c.Ellipse(new Vector2(212, 250), new Vector2(44, 18), 30, Leaf);
        c.Ellipse(new Vector2(296, 230), new Vector2(48, 18), -25, Rgb(0x4FAE6B));
        for (var i = 0; i < 8; i++)
        {
            // Eight petals stand 45 degrees apart on a circle of radius 48, and the even count
            // keeps the two colours alternating all the way round. Ellipse takes degrees, hence
            // the conversion: i = 2 gives a centre at (250, 408) and a turn of 90.
            var angle = i * MathF.PI / 4;
            var at = new Vector2(250, 360) + 48 * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            c.Ellipse(at, new Vector2(40, 22), angle * 180 / MathF.PI, i % 2 == 0 ? Coral : Rose);
        }
        c.Disc(new Vector2(250, 360), 30, Gold);
        c.Disc(new Vector2(242, 368), 10, Rgb(0xFFE79A));
        c.Polygon(Terracotta, new(176, 80), new(336, 80), new(320, 190), new(192, 190));
        c.Polygon(DeepCoral, new(168, 186), new(344, 186), new(344, 214), new(168, 214));
        c.Line(new Vector2(200, 130), new Vector2(312, 130), 8, Gold.WithAlpha(0.8f));
        c.Grain(0.08f, 7f, 5);
        return c.ToTexture("Picture: flower pot");
    }

    public static Texture2D Sailboat()
    {
        const int s = PictureSize;
        var c = new PaintCanvas(s, s, Color.White);
        // The blend runs from 0 at y 200 to 1 at 512. Its negative values lower down don't show,
        // because the sea is painted over every row below 220.
        c.Cover((_, _) => 1f, (_, y) => Color.Lerp(Rgb(0xFFD9B0), Rgb(0xA6D6EC), (y - 200) / 312f));
        c.Disc(new Vector2(120, 300), 44, Gold);
        c.Cover((_, y) => y < 220 ? 1f : 0f, (x, y) => Shade(Color.Lerp(Navy, Teal, y / 220f), 1f + 0.06f * MathF.Sin(x / 14f + y / 9f)));
        // The remainder is taken before the 60 is added, so the heights are 60, 85, 110, 135, 160
        // and 65, and the last ripple drops back near the first.
        for (var i = 0; i < 6; i++)
            c.Line(new Vector2(40 + i * 80, 60 + i * 25 % 120), new Vector2(90 + i * 80, 60 + i * 25 % 120), 5, WarmWhite.WithAlpha(0.6f));
        c.Polygon(Cocoa, new(170, 190), new(370, 190), new(340, 140), new(200, 140));
        c.Line(new Vector2(272, 190), new Vector2(272, 420), 8, Cocoa);
        c.Polygon(WarmWhite, new(280, 200), new(280, 410), new(380, 205));
        c.Polygon(Cream, new(264, 210), new(264, 380), new(190, 212));
        c.Polygon(Coral, new(276, 420), new(276, 446), new(314, 433));
        foreach (var (x, y) in new[] { (360, 360), (410, 330), (390, 400) })
        {
            // The outer ends lie 6 texels above the meeting point, which makes each bird a shallow
            // V.
            c.Line(new Vector2(x - 14, y + 6), new Vector2(x, y), 4, Cocoa);
            c.Line(new Vector2(x, y), new Vector2(x + 14, y + 6), 4, Cocoa);
        }
        c.Grain(0.08f, 7f, 9);
        return c.ToTexture("Picture: sailboat");
    }

    /// <summary>An organic splat: a wobbly body with drips and splashes, darker at the rim, opaque inside.</summary>
    public static Texture2D Blot(Color color, int seed)
    {
        const int s = PictureSize;
        var c = new PaintCanvas(s, s, Color.Clear);
        // Raised 14 texels above the middle, to y 270, which leaves more room below for the drips.
        var centre = new Vector2(s / 2f, s / 2f + 14);
        float Body(float x, float y)
        {
            var d = new Vector2(x, y) - centre;
            var angle = MathF.Atan2(d.Y, d.X);
            // The noise is sampled around a circle and the sine has a whole number of waves, so
            // the outline closes without a step where the angle jumps from pi to -pi. A noise
            // value of 0.5 leaves the radius alone; 0.75 adds 0.12, about 25 texels.
            var wobble = 1f + 0.24f * (Noise.Fbm(MathF.Cos(angle) * 1.6f + 5, MathF.Sin(angle) * 1.6f + 5, seed) - 0.5f) * 2 + 0.05f * MathF.Sin(angle * 9 + seed);
            return d.Length() - 212f * wobble;
        }
        var rim = Shade(color, 0.72f);
        var random = new Random(seed);
        // ToArray fixes the drips once. Left lazy, the query would draw new random numbers in the
        // second loop below, and the cores would no longer lie on their rims. The splashes draw
        // from the same generator afterwards, so an extra draw here changes them too.
        var drips = Enumerable.Range(0, 5).Select(_ => (X: 110f + random.Next(290), Length: 70f + random.Next(120), Width: 18f + random.Next(14))).ToArray();
        // The rim first, drips included, then the body colour over all but its outer band.
        c.Fill(Body, rim, 2f);
        foreach (var (x, length, width) in drips)
        {
            c.Line(new Vector2(x, centre.Y - 150), new Vector2(x, centre.Y - 150 - length), width, rim);
            c.Disc(new Vector2(x, centre.Y - 150 - length), width * 0.62f, rim);
        }
        // Adding 12 pulls the outline inward by 12 texels: a point 7 inside the rim gives -7 + 12
        // = 5, counts as outside and keeps the rim colour.
        c.Fill((x, y) => Body(x, y) + 12f, color, 6f);
        // The cores are 9 narrower and end 6 sooner than the strokes beneath, leaving a dark
        // border. The narrowest drip is 18, so a core is at least 9 wide.
        foreach (var (x, length, width) in drips)
            c.Line(new Vector2(x, centre.Y - 150), new Vector2(x, centre.Y - 150 - length + 6), width - 9, color);
        for (var i = 0; i < 30; i++)
        {
            var angle = (float)(random.NextDouble() * MathF.Tau);
            // Splashes lie 228 to 258 from the centre, just beyond the base radius of 212, though
            // a bulge of the outline can reach them.
            var distance = 228 + (float)random.NextDouble() * 30;
            c.Disc(centre + distance * new Vector2(MathF.Cos(angle), MathF.Sin(angle)), 4 + random.Next(9), rim);
        }
        c.Grain(0.12f, 9f, seed);
        return c.ToTexture($"Blot {seed}");
    }

    /// <summary>The scratch brush: a soft round stamp, 64 texels across.</summary>
    public static Texture2D Brush(int size = 64) =>
        ShapeTextures.Paint(size, size, "Scratch brush", Color.White, (x, y) =>
        {
            // Full strength out to 0.65 of the radius, then a straight fall to nothing at the rim:
            // r = 0.825 gives 0.5. The corners, where r exceeds 1, clamp to 0.
            var r = Vector2.Distance(new Vector2(x, y), new Vector2(size / 2f)) / (size / 2f);
            return Math.Clamp((1f - r) / 0.35f, 0f, 1f);
        });

    /// <summary>
    /// The sheet the finger paints on, laid over the picture: clear to the eye, but not fully transparent inside the
    /// canvas, so paint takes there and nowhere else.
    /// </summary>
    public static Texture2D PaintSheet(int size = 256) =>
        ShapeTextures.Paint(size, size, "Paint sheet", new Color(1f, 1f, 1f, 2f / 255f), (x, y) => x > 4 && y > 4 && x < size - 4 && y < size - 4 ? 1f : 0f);

    /// <summary>A watery sheen of soft streaks and bubbles shown while the picture is washed.</summary>
    public static Texture2D WashingSheen()
    {
        const int s = 256;
        var c = new PaintCanvas(s, s, Color.Clear);
        // Each streak leans 100 texels to the right on its way up; the first starts and the last
        // ends outside the canvas, so the slant leaves no bare corners.
        for (var i = 0; i < 5; i++)
            c.Line(new Vector2(-40 + i * 70, 0), new Vector2(60 + i * 70, s), 18, WarmWhite.WithAlpha(0.22f));
        var random = new Random(4);
        for (var i = 0; i < 18; i++)
        {
            var at = new Vector2(random.Next(s), random.Next(s));
            var r = 5 + random.Next(12);
            // The absolute value turns a disc into a ring, filled within 1.2 texels either side of
            // radius r. The bounds must reach past r + 1.2 or the ring would be cut, and r + 3
            // leaves a margin.
            c.Fill((x, y) => MathF.Abs(Vector2.Distance(new Vector2(x, y), at) - r) - 1.2f, WarmWhite.WithAlpha(0.7f), within: PaintCanvas.Around(at, at, r + 3));
        }
        return c.ToTexture("Washing sheen");
    }

    /// <summary>The mask of the painting mode: the canvas area (drawn without colour).</summary>
    public static Texture2D DrawingMask() => ShapeTextures.RoundedRect(128, 128, 6, Color.White, name: "Drawing mask");

    /// <summary>Warm cream wallpaper with soft sand stripes and a faint dot pattern.</summary>
    public static Texture2D Wallpaper(int size = 256)
    {
        var c = new PaintCanvas(size, size, Cream);
        // Stripes fill the first 26 of every 64 texels, and the dots at x 45 sit midway in the
        // plain gap. The pattern meets itself at the edges only when size is a multiple of 64.
        c.Cover((x, _) => (x % 64) < 26 ? 0.35f : 0f, (_, _) => Sand.WithAlpha(0.45f));
        for (var y = 16; y < size; y += 32)
        {
            for (var x = 45; x < size; x += 64)
                c.Disc(new Vector2(x, y), 3.5f, WarmWhite.WithAlpha(0.9f));
        }
        c.Grain(0.04f, 11f, 21);
        return c.ToTexture("Wallpaper");
    }

    /// <summary>A soft dark ellipse to lay under the easel on the floor.</summary>
    public static Texture2D ContactShadow(int size = 128) =>
        ShapeTextures.Paint(size, size, "Contact shadow", Cocoa, (x, y) =>
        {
            // The strength falls evenly from 0.45 at the centre to 0 at the rim, so halfway out it
            // is 0.225.
            var r = Vector2.Distance(new Vector2(x, y), new Vector2(size / 2f)) / (size / 2f);
            return 0.45f * Math.Clamp(1f - r, 0f, 1f);
        });

    /// <summary>
    /// Offsets and radii scale together around the middle disc. The polygon's lower edge, at -34,
    /// matches that disc's lowest point and gives the cloud a flat base.
    /// </summary>
    private static void Cloud(PaintCanvas c, Vector2 at, float scale)
    {
        c.Disc(at, 34 * scale, WarmWhite);
        c.Disc(at + new Vector2(36, -8) * scale, 28 * scale, WarmWhite);
        c.Disc(at + new Vector2(-36, -10) * scale, 24 * scale, WarmWhite);
        c.Polygon(WarmWhite, at + new Vector2(-58, -34) * scale, at + new Vector2(62, -34) * scale, at + new Vector2(62, -12) * scale, at + new Vector2(-58, -12) * scale);
    }

    /// <summary>The colour darkened or lightened by a factor, alpha kept.</summary>
    public static Color Shade(Color color, float k) => new(color.R * k, color.G * k, color.B * k, color.A);

    /// <summary>
    /// Reads 0xRRGGBB. Each cast keeps only the low eight bits, so 0xE8735C splits into E8, 73 and
    /// 5C, and anything above the red byte is dropped.
    /// </summary>
    public static Color Rgb(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
