/*
 * Paints small textures in code and keeps them by name, so that later requests share one picture.
 * A public member hands Cached a name and a maker; on a miss the maker calls Paint, which asks a
 * colour function for every texel. Those functions see only u and v between 0 and 1, so a
 * pattern's proportions do not depend on the texture's size.
 */
using System.Numerics;
using App.Content.Carpets;
using Engine;

namespace App.Content.Objects;

/// <summary>Pictures of the objects on the carpet: ball stripes, lettered cube faces, kraft card with tape, wood, pillow cloth.</summary>
internal static class ObjectTextures
{
    /// <summary>
    /// An entry may outlive its texture: Cached looks for a destroyed one on the next request and
    /// replaces it.
    /// </summary>
    private static readonly Dictionary<string, Texture2D> _cache = new();
    private static readonly object _lock = new();

    /// <summary>A beach ball's six coloured segments (u runs around the ball) with white caps.</summary>
    public static Texture2D BallStripes(int variant) => Cached($"Ball {variant}", () =>
    {
        var palettes = new[]
        {
            new[] { 0xE8735C, 0xFFF8EF, 0x2F8F8A, 0xFFD35A, 0xFFF8EF, 0x2E4A7A },
            new[] { 0x5CBF7A, 0xFFF8EF, 0xE49AA0, 0xE0A93B, 0xFFF8EF, 0x6FA8DC },
            new[] { 0xC8574A, 0xFFD35A, 0x2E4A7A, 0xFFF8EF, 0x2F8F8A, 0xFFD35A },
        };
        // The remainder lets variants run past the list, so variant 4 takes palette 1. A negative
        // remainder would be no valid index.
        var colours = palettes[variant % palettes.Length];
        return Paint(128, 64, (u, v) =>
        {
            // Zero at the equator and 1 at either pole, so one test serves both caps: v = 0.97
            // gives 0.94, a cap, and v = 0.94 gives 0.88, the darker ring round it.
            var pole = MathF.Abs(v - 0.5f) * 2f;
            if (pole > 0.86f)
                return pole > 0.9f ? Hex(0xFFF8EF) : Hex(0xDEC8B4);
            var segment = (int)(u * colours.Length) % colours.Length;
            // Distance to the nearest border, measured in segments. Near u = 0.5 the product is
            // about 3, a border, so the texel is darkened; 0.03 of a segment is some 0.6 texel to
            // each side.
            var edge = MathF.Abs(u * colours.Length - MathF.Round(u * colours.Length));
            var c = Hex((uint)colours[segment]);
            return edge < 0.03f ? RugPalette.Shade(c, 0.85f) : c;
        });
    });

    /// <summary>A cube face with a bold letter (A, B or C) in a rounded frame.</summary>
    public static Texture2D CubeFace(char letter, uint background, uint ink) => Cached($"Cube {letter} {background:X6}", () =>
        Paint(96, 96, (u, v) =>
        {
            var p = new Vector2(u, v);
            // Taking the larger offset gives square outlines; above 0.44 lies the outer 0.06 along
            // each side.
            var frame = MathF.Max(MathF.Abs(u - 0.5f), MathF.Abs(v - 0.5f));
            var bg = Hex(background);
            var c = frame > 0.44f ? RugPalette.Shade(bg, 0.82f) : bg;
            var d = LetterDistance(letter, p);
            // The band from 0.06 to 0.075, about 1.4 texels wide, mixes ink and ground evenly to
            // soften the letter's edge.
            return d < 0.06f ? Hex(ink) : d < 0.075f ? RugPalette.Mix(Hex(ink), c, 0.5f) : c;
        }));

    /// <summary>Brown corrugated card with a strip of tan tape along the middle and a printed arrow.</summary>
    public static Texture2D Cardboard => Cached("Cardboard", () => Paint(128, 128, (u, v) =>
    {
        var kraft = Hex(0xC8965E);
        var flute = 0.96f + 0.04f * MathF.Sin(v * 160f);
        var speck = 0.97f + 0.05f * RugTextures.ValueNoise(u * 40f, v * 40f);
        var c = RugPalette.Shade(kraft, flute * speck);
        if (MathF.Abs(u - 0.5f) < 0.09f)
            c = RugPalette.Mix(c, Hex(0xE8C98F), 0.75f);
        // Offset from a point left of the tape. The shaft spans v 0.60 to 0.78; the head starts at
        // 0.76, overlapping it, and narrows from a half-width of 0.072 to nothing at 0.84.
        var arrow = new Vector2(u - 0.22f, v - 0.72f);
        if (MathF.Abs(arrow.X) < 0.025f && arrow.Y > -0.12f && arrow.Y < 0.06f)
            c = Hex(0x5A4538);
        if (arrow.Y >= 0.04f && arrow.Y < 0.12f && MathF.Abs(arrow.X) < (0.12f - arrow.Y) * 0.9f)
            c = Hex(0x5A4538);
        return c;
    }));

    /// <summary>Warm honey wood with soft grain running along v.</summary>
    public static Texture2D Wood => Cached("Wood", () => Paint(64, 128, (u, v) =>
    {
        // Nine waves across u make streaks along v; the noise shifts their phase so that they
        // bend.
        var grain = MathF.Sin((u * 9f + RugTextures.ValueNoise(u * 3f, v * 8f) * 2.5f) * MathF.PI * 2f);
        var tone = 0.9f + 0.08f * grain + 0.05f * (RugTextures.ValueNoise(u * 20f, v * 3f) - 0.5f);
        return RugPalette.Shade(Hex(0xC98A4B), tone);
    }));

    /// <summary>Soft woven cloth in a colour, with a fine weave.</summary>
    public static Texture2D Cloth(uint colour, uint pattern) => Cached($"Cloth {colour:X6}", () => Paint(128, 128, (u, v) =>
    {
        var weave = 0.95f + 0.05f * MathF.Sin(u * 300f) * MathF.Sin(v * 300f);
        var c = RugPalette.Shade(Hex(colour), weave);
        // Soft dots.
        var d = new Vector2(u * 6f - MathF.Floor(u * 6f) - 0.5f, v * 6f - MathF.Floor(v * 6f) - 0.5f).Length();
        // The offset is taken from the middle of one of 6 by 6 cells, so 0.14 is a radius of about
        // 3 texels.
        return d < 0.14f ? RugPalette.Mix(c, Hex(pattern), 0.8f) : c;
    }));

    /// <summary>
    /// Distance from p to the nearest stroke of the letter, with v pointing up. The minimum over
    /// strokes joins them into one shape; any character but A and B gets the open ring of a C.
    /// </summary>
    private static float LetterDistance(char letter, Vector2 p)
    {
        float Segment(Vector2 a, Vector2 b)
        {
            var ab = b - a;
            // Clamping keeps the nearest point on the stroke, which rounds its ends. The two ends
            // must differ, or this divides zero by zero.
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            return Vector2.Distance(p, a + ab * t);
        }
        float Arc(Vector2 c, float r, float from, float to)
        {
            var d = p - c;
            var angle = MathF.Atan2(d.Y, d.X);
            // Atan2 gives -π to π, while the C runs from 0.25π to 1.75π. A point straight below
            // has -0.5π and becomes 1.5π, on the arc; one to the right has 0 and becomes 2π, in
            // the gap, so the nearer arc end counts.
            if (angle < from)
                angle += MathF.Tau;
            if (angle >= from && angle <= to)
                return MathF.Abs(d.Length() - r);
            var a = c + new Vector2(MathF.Cos(from), MathF.Sin(from)) * r;
            var b = c + new Vector2(MathF.Cos(to), MathF.Sin(to)) * r;
            return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b));
        }
        return letter switch
        {
            'A' => MathF.Min(MathF.Min(Segment(new(0.28f, 0.22f), new(0.5f, 0.8f)), Segment(new(0.5f, 0.8f), new(0.72f, 0.22f))), Segment(new(0.36f, 0.43f), new(0.64f, 0.43f))),
            'B' => MathF.Min(MathF.Min(Segment(new(0.33f, 0.22f), new(0.33f, 0.78f)), Arc(new(0.5f, 0.64f), 0.14f, -MathF.PI / 2f, MathF.PI / 2f)),
                MathF.Min(Arc(new(0.5f, 0.36f), 0.14f, -MathF.PI / 2f, MathF.PI / 2f), MathF.Min(MathF.Min(Segment(new(0.33f, 0.78f), new(0.5f, 0.78f)), Segment(new(0.33f, 0.5f), new(0.5f, 0.5f))), Segment(new(0.33f, 0.22f), new(0.5f, 0.22f))))),
            _ => Arc(new(0.5f, 0.5f), 0.26f, MathF.PI * 0.25f, MathF.PI * 1.75f),
        };
    }

    private static Color Hex(uint rgb) => RugPalette.Hex(rgb);

    private static Texture2D Paint(int width, int height, Func<float, float, Color> colour)
    {
        var texels = new Color32[width * height];
        for (var y = 0; y < height; y++)
        {
            // Sampling at texel centres keeps u and v strictly inside 0 to 1.
            for (var x = 0; x < width; x++)
                texels[y * width + x] = colour((x + 0.5f) / width, (y + 0.5f) / height);
        }
        var texture = new Texture2D(width, height) { WrapMode = TextureWrapMode.Repeat };
        texture.SetPixels32(texels);
        texture.Apply();
        return texture;
    }

    private static Texture2D Cached(string name, Func<Texture2D> make)
    {
        // Painting happens inside the lock, so two threads asking for the same name cannot both
        // build it; other requests wait meanwhile. If the maker throws, nothing is stored.
        lock (_lock)
        {
            if (_cache.TryGetValue(name, out var texture) && !texture.IsDestroyed)
                return texture;
            texture = make();
            texture.Name = name;
            _cache[name] = texture;
            return texture;
        }
    }
}
