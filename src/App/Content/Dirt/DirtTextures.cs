/*
 * Paints dirt pictures in code, texel by texel, and hands them to the engine as textures. There
 * are two entrances: Pattern keeps one large tileable picture and repaints it once destroyed,
 * while ItemTexture keeps one small picture per item and variant behind a lock. The pattern is
 * layered in order: a noise base from Periodic, then spots and strokes stamped by Blot, each
 * covering what lies beneath. Items are instead computed per texel by a shape function that
 * returns colour and coverage. Hash supplies the grain and a fixed seed the placement, so nothing
 * depends on the run.
 */
using System.Numerics;
using Engine;

namespace App.Content.Dirt;

/// <summary>
/// The dirt overlay's picture (a tileable layer of brown-grey dust with darker specks, crumbs, fluff and hairs) and
/// the small dirt items' sprites (crumbs, leaves, paper scraps, fluff balls).
/// </summary>
internal static class DirtTextures
{
    /// <summary>
    /// Side of the pattern in texels and also the period of its noise; Periodic and the wrapping in
    /// Blot must agree on it, or seams appear where the layer repeats.
    /// </summary>
    public const int PatternSize = 256;

    private static Texture2D? _pattern;

    public static Texture2D Pattern => _pattern is { IsDestroyed: false } t ? t : _pattern = MakePattern();

    public enum Item
    {
        Crumb,
        Leaf,
        Paper,
        Fluff,
    }

    public static readonly Item[] AllItems = { Item.Crumb, Item.Leaf, Item.Paper, Item.Fluff };

    /// <summary>
    /// Keyed by the raw variant, so two variants that share a colour still get their own textures.
    /// Read and written only while holding _lock.
    /// </summary>
    private static readonly Dictionary<(Item, int), Texture2D> _items = new();
    private static readonly object _lock = new();

    private static Texture2D MakePattern()
    {
        const int n = PatternSize;
        var texels = new Color[n * n];
        // Brown-grey dust: a warm grey base drifting into browner patches, with a fine grain.
        var grey = new Color(0.56f, 0.5f, 0.44f, 1f);
        var brown = new Color(0.5f, 0.38f, 0.27f, 1f);
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                // Periodic noise, so the tiled layer shows no seams.
                var cloud = Periodic(x, y, 8) * 0.6f + Periodic(x, y, 32) * 0.4f;
                // Noise below 0.35 leaves pure grey and noise above about 0.8 gives full brown,
                // with a blend between. The offsets shift this layer against the clouds.
                var patch = Math.Clamp((Periodic(x + 17, y + 5, 4) - 0.35f) * 2.2f, 0f, 1f);
                var grain = Hash(x, y);
                var shade = 0.8f + 0.3f * cloud + 0.16f * (grain - 0.5f);
                var dust = new Color(grey.R + (brown.R - grey.R) * patch, grey.G + (brown.G - grey.G) * patch, grey.B + (brown.B - grey.B) * patch, 1f);
                // Runs from 0.61 to 1.03 before clamping, so the bare dust layer is nowhere fully
                // transparent.
                var alpha = 0.66f + 0.32f * cloud + 0.1f * (grain - 0.5f);
                texels[y * n + x] = new Color(dust.R * shade, dust.G * shade, dust.B * shade, Math.Clamp(alpha, 0f, 1f));
            }
        }
        // The loops below share this one sequence, so adding, removing or reordering a draw
        // changes everything placed after it.
        var rng = new Random(4242);
        // Dark specks.
        for (var i = 0; i < 320; i++)
            Blot(texels, n, rng.Next(n), rng.Next(n), 0.6f + (float)rng.NextDouble() * 1.4f, new Color(0.24f, 0.18f, 0.13f, 0.95f));
        // Crumbs: small tan bits with a darker rim, lit from the upper left.
        for (var i = 0; i < 90; i++)
        {
            int x = rng.Next(n), y = rng.Next(n);
            var r = 1.2f + (float)rng.NextDouble() * 1.6f;
            var tan = rng.Next(3) switch
            {
                0 => new Color(0.78f, 0.6f, 0.38f, 1f),
                1 => new Color(0.66f, 0.48f, 0.3f, 1f),
                _ => new Color(0.86f, 0.74f, 0.52f, 1f),
            };
            // Order matters: the dark disc goes first, the body then leaves about 0.7 texels of it
            // showing as the rim, and the highlight lands on top.
            Blot(texels, n, x, y, r + 0.7f, new Color(tan.R * 0.55f, tan.G * 0.55f, tan.B * 0.55f, 0.9f));
            Blot(texels, n, x, y, r, tan);
            Blot(texels, n, x - 1, y - 1, r * 0.4f, new Color(MathF.Min(1f, tan.R * 1.15f), MathF.Min(1f, tan.G * 1.15f), MathF.Min(1f, tan.B * 1.15f), 0.8f));
        }
        // Pale fluff wisps.
        for (var i = 0; i < 40; i++)
        {
            float x = rng.Next(n), y = rng.Next(n);
            var angle = (float)rng.NextDouble() * MathF.Tau;
            for (var s = 0; s < 10; s++)
            {
                // Each step turns by at most 0.45 radians and moves 1.6 texels, less than the
                // blot's radius, so the ten blots merge into one wandering strand.
                angle += ((float)rng.NextDouble() - 0.5f) * 0.9f;
                x += MathF.Cos(angle) * 1.6f;
                y += MathF.Sin(angle) * 1.6f;
                Blot(texels, n, (int)x, (int)y, 1.6f + (float)rng.NextDouble(), new Color(0.82f, 0.8f, 0.77f, 0.55f));
            }
        }
        // Hairs: thin curves, most dark, some fair.
        for (var i = 0; i < 28; i++)
        {
            float x = rng.Next(n), y = rng.Next(n);
            var angle = (float)rng.NextDouble() * MathF.Tau;
            // One constant turn per hair makes it curl to one side; the smaller jitter added per
            // step only roughens the curve.
            var bend = ((float)rng.NextDouble() - 0.5f) * 0.14f;
            var length = 34 + rng.Next(50);
            var colour = i % 4 == 3 ? new Color(0.72f, 0.6f, 0.42f, 0.9f) : new Color(0.17f, 0.12f, 0.1f, 0.92f);
            for (var s = 0; s < length; s++)
            {
                angle += bend + ((float)rng.NextDouble() - 0.5f) * 0.05f;
                x += MathF.Cos(angle) * 0.7f;
                y += MathF.Sin(angle) * 0.7f;
                // Radius 0.5 colours a single texel, as coverage is already 0 one texel away.
                // Steps of 0.7 keep the line unbroken, and Blot wraps positions that have left the
                // picture.
                Blot(texels, n, (int)x, (int)y, 0.5f, colour);
            }
        }
        var texture = new Texture2D(n, n) { Name = "Dirt Pattern", WrapMode = TextureWrapMode.Repeat };
        texture.SetPixels(texels);
        texture.Apply();
        return texture;
    }

    /// <summary>A sprite picture of a small dirt item; <paramref name="variant"/> changes its shape and colour.</summary>
    public static Texture2D ItemTexture(Item item, int variant)
    {
        // Held while painting too, so a second thread asking for the same item waits and receives
        // the same texture rather than painting another.
        lock (_lock)
        {
            if (_items.TryGetValue((item, variant), out var cached))
                return cached;
            var texture = MakeItem(item, variant);
            _items[(item, variant)] = texture;
            return texture;
        }
    }

    private static Texture2D MakeItem(Item item, int variant)
    {
        const int n = 64;
        var texels = new Color[n * n];
        var c = new Vector2(n * 0.5f);
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                // Offset of the texel's centre from the picture's middle, -31.5 to 31.5 on each
                // axis; the shapes must stay within that or be cut off.
                var p = new Vector2(x + 0.5f, y + 0.5f) - c;
                texels[y * n + x] = item switch
                {
                    Item.Crumb => Crumb(p, variant),
                    Item.Leaf => Leaf(p, variant),
                    Item.Paper => Paper(p, variant),
                    _ => Fluff(p, variant, x, y),
                };
            }
        }
        var texture = new Texture2D(n, n) { Name = $"Dirt {item} {variant}" };
        texture.SetPixels(texels);
        texture.Apply();
        return texture;
    }

    private static Color Crumb(Vector2 p, int variant)
    {
        var angle = MathF.Atan2(p.Y, p.X);
        // Whole multiples of the angle make the outline meet itself where Atan2 jumps from pi to
        // -pi. The radius stays between 12 and 22.
        var r = 17f + 3f * MathF.Sin(angle * 5f + variant) + 2f * MathF.Sin(angle * 3f - variant * 2f);
        var d = p.Length();
        if (d > r + 1f)
            return Color.Clear;
        var crust = Math.Clamp((d - r * 0.55f) / (r * 0.45f), 0f, 1f);
        var baseColour = variant % 2 == 0 ? new Color(0.86f, 0.66f, 0.38f, 1f) : new Color(0.74f, 0.5f, 0.28f, 1f);
        var shade = 1.05f - 0.35f * crust + 0.08f * (Hash((int)p.X + 64, (int)p.Y + 64) - 0.5f);
        // Brightens towards low x and y: at (-12, -12) the factor is 1.15.
        var lightSide = 1f + 0.15f * (-p.X - p.Y) / 24f;
        return new Color(baseColour.R * shade * lightSide, baseColour.G * shade * lightSide, baseColour.B * shade * lightSide, Math.Clamp(r + 1f - d, 0f, 1f));
    }

    private static Color Leaf(Vector2 p, int variant)
    {
        // A leaf along a tilted axis: lens shape with a midrib and veins.
        var angle = 0.5f + variant * 1.1f;
        // Turns the texel into the leaf's own axes: u runs along the midrib, v across it.
        var (s, co) = MathF.SinCos(angle);
        var u = p.X * co + p.Y * s;
        var v = -p.X * s + p.Y * co;
        var half = 26f;
        if (MathF.Abs(u) > half)
            return Color.Clear;
        // Half-width of the lens, 11 in the middle and 0 at the tips; at u = 13 it is 8.25.
        var width = 11f * (1f - (u / half) * (u / half));
        var inside = width - MathF.Abs(v);
        // Keeps a solid stub at the low-u tip, where the lens alone would taper to nothing.
        var stem = u < -half + 6f && MathF.Abs(v) < 1.2f;
        if (inside < -1f && !stem)
            return Color.Clear;
        var autumn = variant % 3;
        var colour = autumn switch
        {
            0 => new Color(0.82f, 0.5f, 0.16f, 1f),
            1 => new Color(0.7f, 0.28f, 0.14f, 1f),
            _ => new Color(0.55f, 0.6f, 0.22f, 1f),
        };
        // Side veins repeat every 7 units. Using |v| mirrors them about the midrib: one meets it
        // at u = 3.5 and has slanted back to u = -2.5 at v = 5 or -5.
        var vein = MathF.Abs(v) < 0.9f || MathF.Abs(Frac((u + MathF.Abs(v) * 1.2f) / 7f) - 0.5f) < 0.07f;
        var shade = vein ? 0.78f : 1f + 0.1f * v / 11f;
        return new Color(colour.R * shade, colour.G * shade, colour.B * shade, stem ? 1f : Math.Clamp(inside + 1f, 0f, 1f));
    }

    private static Color Paper(Vector2 p, int variant)
    {
        // A torn scrap: a tilted quad with a ragged edge and a few printed lines.
        var angle = 0.3f + variant * 0.9f;
        var (s, c) = MathF.SinCos(angle);
        var u = p.X * c + p.Y * s;
        var v = -p.X * s + p.Y * c;
        var ragged = 2.2f * MathF.Sin(u * 0.9f + variant) + 1.4f * MathF.Sin(u * 2.3f);
        // Distance to the nearest edge, negative outside. Only the v sides are ragged, their
        // half-height varying between 11.4 and 18.6; the u ends stay straight.
        var inside = MathF.Min(20f - MathF.Abs(u), 15f + ragged - MathF.Abs(v));
        if (inside < -1f)
            return Color.Clear;
        var line = MathF.Abs(Frac(v / 5f) - 0.5f) < 0.09f && u > -16f && u < 14f;
        var paper = variant % 2 == 0 ? new Color(0.98f, 0.97f, 0.93f, 1f) : new Color(0.96f, 0.88f, 0.62f, 1f);
        var ink = new Color(0.45f, 0.55f, 0.8f, 1f);
        var colour = line ? ink : paper;
        var fold = 1f - 0.06f * MathF.Max(0f, u) / 20f;
        return new Color(colour.R * fold, colour.G * fold, colour.B * fold, Math.Clamp(inside + 1f, 0f, 1f));
    }

    private static Color Fluff(Vector2 p, int variant, int x, int y)
    {
        var d = p.Length();
        var angle = MathF.Atan2(p.Y, p.X);
        var r = 19f + 4f * MathF.Sin(angle * 7f + variant) + 3f * MathF.Sin(angle * 13f);
        if (d > r + 2f)
            return Color.Clear;
        // Fades out over the last 6 texels of radius, from d = r - 4 to d = r + 2. The variant
        // moves the noise by a whole picture height, so variants don't share rows of it.
        var wisp = Math.Clamp((r + 2f - d) / 6f, 0f, 1f) * (0.7f + 0.3f * Hash(x, y + variant * 64));
        var grey = 0.72f + 0.12f * Hash(x + 5, y);
        return new Color(grey, grey * 0.98f, grey * 0.95f, wisp * 0.95f);
    }

    private static void Blot(Color[] texels, int n, int cx, int cy, float radius, Color colour)
    {
        var r = (int)MathF.Ceiling(radius + 1f);
        for (var dy = -r; dy <= r; dy++)
        {
            for (var dx = -r; dx <= r; dx++)
            {
                // Full inside the radius less half a texel, none beyond it plus half: radius 1.2
                // gives 1 at the centre and 0.7 one texel away.
                var a = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f) * colour.A;
                if (a <= 0f)
                    continue;
                // The remainder keeps the sign in C#, hence the second one: -3 becomes 253 for n =
                // 256, so a blot over one border continues at the opposite one.
                var x = ((cx + dx) % n + n) % n;
                var y = ((cy + dy) % n + n) % n;
                ref var t = ref texels[y * n + x];
                // Colour moves towards the blot's by its coverage, while alpha can only grow, so
                // stamping never makes a hole in the dust.
                t = new Color(t.R + (colour.R - t.R) * a, t.G + (colour.G - t.G) * a, t.B + (colour.B - t.B) * a, MathF.Max(t.A, MathF.Min(1f, t.A + a)));
            }
        }
    }

    /// <summary>Value noise that repeats every <see cref="PatternSize"/> texels, with <paramref name="cells"/> cells per period.</summary>
    private static float Periodic(int x, int y, int cells)
    {
        var fx = (float)x * cells / PatternSize;
        var fy = (float)y * cells / PatternSize;
        var ix = (int)MathF.Floor(fx);
        var iy = (int)MathF.Floor(fy);
        var tx = fx - ix;
        var ty = fy - iy;
        // Smoothstep flattens the blend at cell borders, which would otherwise show as creases.
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        // Wraps corner indices, so with 8 cells corner 8 is corner 0 and the right edge meets the
        // left. Adding cells to the hash input gives each noise scale its own values.
        float At(int gx, int gy) => Hash(((gx % cells) + cells) % cells * 131 + cells, ((gy % cells) + cells) % cells * 71);
        var a = At(ix, iy);
        var b = At(ix + 1, iy);
        var c = At(ix, iy + 1);
        var d = At(ix + 1, iy + 1);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    /// <summary>
    /// Floor keeps the result in 0 to 1 for negatives too (-0.25 gives 0.75), so veins and printed
    /// lines keep their spacing across the centre.
    /// </summary>
    private static float Frac(float v) => v - MathF.Floor(v);

    private static float Hash(int x, int y)
    {
        // The products are meant to overflow and wrap, and negative coordinates to convert to
        // large unsigned ones. The low 16 bits then give a value from 0 to 1, both included.
        unchecked
        {
            var h = (uint)x * 374761393u + (uint)y * 668265263u;
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }
}
