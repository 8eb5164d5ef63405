/*
 * Paints layers of shapes into an array of colours and copies it to a texture on request. Disc,
 * Ellipse, Polygon and Line each give Fill a distance function and a bounding box; Fill turns
 * distance into coverage, and Cover walks the box and blends texel by texel. Call order matters:
 * later shapes lie on top, and Grain changes only what is already painted. Noise holds no state
 * and supplies Grain's pattern.
 */
using System.Numerics;
using Engine;

namespace App.Content.Textures;

/// <summary>
/// A small raster for pictures painted in code: shapes blended over each other with anti-aliased edges (by signed
/// distance), gradients and value noise. Coordinates are texels with (0, 0) at the bottom left, like textures.
/// </summary>
internal sealed class PaintCanvas
{
    private readonly Color[] _texels;

    public PaintCanvas(int width, int height, Color background)
    {
        Width = width;
        Height = height;
        _texels = new Color[width * height];
        Array.Fill(_texels, background);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Blends a colour over every texel by the coverage the function returns (0 to 1) at its centre.</summary>
    public void Cover(Func<float, float, float> coverage, Func<float, float, Color> color, RectInt? within = null)
    {
        // Clipping here lets shapes hang over the canvas edge, since Blend does not clamp its
        // coordinates.
        var area = (within ?? new RectInt(0, 0, Width, Height)).Intersect(new RectInt(0, 0, Width, Height));
        for (var y = area.Y; y < area.YMax; y++)
        {
            for (var x = area.X; x < area.XMax; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                var a = coverage(px, py);
                if (a <= 0f)
                    continue;
                var c = color(px, py);
                Blend(x, y, c.WithAlpha(c.A * Math.Min(a, 1f)));
            }
        }
    }

    /// <summary>Blends one colour over a shape given by its signed distance (negative inside).</summary>
    public void Fill(Func<float, float, float> distance, Color color, float softness = 1.2f, RectInt? within = null) =>
        Cover((x, y) => ShapeTextures.Coverage(distance(x, y), softness), (_, _) => color, within);

    public void Disc(Vector2 centre, float radius, Color color, float softness = 1.2f) =>
        Fill((x, y) => Vector2.Distance(new Vector2(x, y), centre) - radius, color, softness, Around(centre, centre, radius + softness));

    /// <summary>
    /// Softness widens the box to leave room for the soft edge, and the larger radius covers any
    /// rotation.
    /// </summary>
    public void Ellipse(Vector2 centre, Vector2 radii, float degrees, Color color, float softness = 1.2f) =>
        Fill((x, y) => EllipseDistance(new Vector2(x, y), centre, radii, degrees), color, softness, Around(centre, centre, MathF.Max(radii.X, radii.Y) + softness));

    /// <summary>A filled polygon (corners in order).</summary>
    public void Polygon(Color color, params Vector2[] corners)
    {
        // Needs at least one corner, as Aggregate throws on an empty array.
        var min = corners.Aggregate(Vector2.Min);
        var max = corners.Aggregate(Vector2.Max);
        Fill((x, y) => PolygonDistance(new Vector2(x, y), corners), color, within: Around(min, max, 2f));
    }

    /// <summary>A thick stroke between two points with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color color) =>
        Fill((x, y) => SegmentDistance(new Vector2(x, y), a, b) - width / 2f, color, within: Around(Vector2.Min(a, b), Vector2.Max(a, b), width / 2f + 2f));

    /// <summary>The texels of a box grown by a margin.</summary>
    public static RectInt Around(Vector2 min, Vector2 max, float margin) =>
        RectInt.FromMinMax((int)MathF.Floor(min.X - margin), (int)MathF.Floor(min.Y - margin), (int)MathF.Ceiling(max.X + margin) + 1, (int)MathF.Ceiling(max.Y + margin) + 1);

    /// <summary>Multiplies every texel's colour by 1 + amount × (noise − 0.5): a painterly unevenness.</summary>
    public void Grain(float amount, float scale, int seed)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var n = Noise.Fbm(x / scale, y / scale, seed) - 0.5f;
                // Darkens texels where x + y is a multiple of 4, giving faint diagonal lines even
                // when amount is 0.
                var weave = ((x + y) & 3) == 0 ? -0.012f : 0f;
                ref var c = ref _texels[y * Width + x];
                var k = 1f + amount * n + weave;
                c = new Color(c.R * k, c.G * k, c.B * k, c.A);
            }
        }
    }

    public Color this[int x, int y]
    {
        get => _texels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];
        // Replaces the texel without blending; unlike the getter it does not clamp, so the caller
        // keeps x and y in range.
        set => _texels[y * Width + x] = value;
    }

    public Texture2D ToTexture(string name)
    {
        var texture = new Texture2D(Width, Height) { Name = name };
        texture.SetPixels(_texels);
        texture.Apply();
        return texture;
    }

    public static float EllipseDistance(Vector2 p, Vector2 centre, Vector2 radii, float degrees)
    {
        // The minus turns the point back into the ellipse's own axes, so positive degrees turn the
        // shape counter-clockwise.
        var angle = -degrees * MathF.PI / 180f;
        var d = p - centre;
        var local = new Vector2(d.X * MathF.Cos(angle) - d.Y * MathF.Sin(angle), d.X * MathF.Sin(angle) + d.Y * MathF.Cos(angle));
        // Scaled-circle distance: exact enough for soft edges on gently elongated shapes.
        var k = new Vector2(local.X / radii.X, local.Y / radii.Y).Length();
        // k is 1 on the outline. With radii 4 and 2, a point 6 along the long axis has k 1.5 and
        // gets 1, though its true distance is 2.
        return (k - 1f) * MathF.Min(radii.X, radii.Y);
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping t gives strokes their round ends; the 1e-6 floor lets a zero-length segment act
        // as the single point a.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    public static float PolygonDistance(Vector2 p, Vector2[] v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            // Runs to p from the nearest point of the edge; neighbouring corners must differ,
            // since the edge's squared length is the divisor.
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            // Counts the edges crossed going right from p; an odd count means inside. The side
            // test comes first, so a level edge never reaches the division, and it counts a corner
            // passed between two edges once.
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }

    private void Blend(int x, int y, Color over)
    {
        ref var under = ref _texels[y * Width + x];
        var a = over.A;
        var outA = a + under.A * (1f - a);
        if (outA <= 0f)
        {
            under = Color.Clear;
            return;
        }
        // Weights each colour by its alpha, then divides by outA to get straight alpha again: red
        // over blue, both at 0.5, gives two thirds red at alpha 0.75.
        under = new Color(
            (over.R * a + under.R * under.A * (1f - a)) / outA,
            (over.G * a + under.G * under.A * (1f - a)) / outA,
            (over.B * a + under.B * under.A * (1f - a)) / outA,
            outA);
    }
}

/// <summary>Smooth value noise for painted textures; the same seed always gives the same picture.</summary>
internal static class Noise
{
    public static float Value(float x, float y, int seed)
    {
        // Floor, not a plain cast, keeps cells even below zero: -0.3 falls in cell -1 with
        // fraction 0.7.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float tx = x - x0, ty = y - y0;
        // Easing flattens the slope at lattice points, so cells meet without creases; 0.25 becomes
        // about 0.156.
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        var a = Hash(x0, y0, seed);
        var b = Hash(x0 + 1, y0, seed);
        var c = Hash(x0, y0 + 1, seed);
        var d = Hash(x0 + 1, y0 + 1, seed);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    /// <summary>Four octaves of value noise, 0 to 1.</summary>
    public static float Fbm(float x, float y, int seed)
    {
        float sum = 0, amplitude = 0.5f, total = 0;
        for (var octave = 0; octave < 4; octave++)
        {
            sum += Value(x, y, seed + octave * 131) * amplitude;
            total += amplitude;
            x *= 2.03f;
            y *= 2.03f;
            amplitude *= 0.5f;
        }
        // The four weights add up to 0.9375, so dividing restores the full range.
        return sum / total;
    }

    private static float Hash(int x, int y, int seed)
    {
        // The products overflow and must wrap; checked arithmetic would throw instead.
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177;
            // Keeps 24 bits, which a float holds exactly, so the result runs from 0 to 1
            // inclusive.
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
