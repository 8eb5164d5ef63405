/*
 * Paints a rug's texels on the CPU and wraps them in a clamped texture. Create sizes the picture
 * from the outline and asks ContentCache for texels under a key; on a miss Paint computes them row
 * by row in parallel. Per texel, Shade picks a band by depth from the edge, the band or field
 * painter layers colours with Coverage, and Pile adds cloth noise. The painters share no mutable
 * state and work in world units centred on the rug, so a texel depends on its position and
 * arguments alone.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace App.Content.Carpets;

/// <summary>
/// Generated rug textures. Each follows its carpet's outline: a dark bound edge, guard stripes and a border with a
/// repeating motif that runs along the edge, around a field pattern (a medallion, a lattice, kilim stripes or
/// checks). A fine pile noise, soft mottling and tuft rows make it read as cloth rather than print.
/// </summary>
internal static class RugTextures
{
    /// <summary>
    /// Texels along the longer side; the shorter side follows in proportion.
    /// </summary>
    public const int MaxSize = 512;

    /// <summary>
    /// The member's name goes into the cache key, so renaming one makes its rugs be painted again.
    /// </summary>
    public enum Pattern
    {
        Medallion,
        Lattice,
        Stripes,
        Checks,
    }

    // Depths from the edge inward (world units).
    private const float BindingEnd = 0.05f;
    /// <summary>
    /// The limits must keep rising from BindingEnd to InnerGuardEnd: Shade tests them in that order
    /// and takes the first that exceeds the depth.
    /// </summary>
    private const float OuterGuardEnd = 0.11f;
    private const float BorderEnd = 0.4f;
    private const float InnerGuardEnd = 0.46f;

    public static Texture2D Create(string name, CarpetOutline outline, Pattern pattern, RugPalette palette)
    {
        // Texels per world unit: a 3 x 2 rug gives 512 / 3 = 170.67, so 512 x 341 texels, each
        // about 0.0059 units wide.
        var scale = MaxSize / MathF.Max(outline.Width, outline.Depth);
        var width = Math.Max(16, (int)MathF.Round(outline.Width * scale));
        var height = Math.Max(16, (int)MathF.Round(outline.Depth * scale));
        // The painter runs only when no usable entry exists. Passing the expected count makes the
        // cache reject an entry of another size, which SetPixels32 could not fill the texture
        // from.
        var texels = ContentCache.Shared(CacheKey(name, outline, pattern, palette, width, height), () => Paint(outline, pattern, palette, width, height, 1f / scale), width * height);
        var texture = new Texture2D(width, height) { Name = name, WrapMode = TextureWrapMode.Clamp };
        texture.SetPixels32(texels);
        texture.Apply();
        return texture;
    }

    // Everything the texels depend on besides the code: two rugs of one name but another palette or shape are apart.
    private static string CacheKey(string name, CarpetOutline outline, Pattern pattern, RugPalette palette, int width, int height)
    {
        // Invariant culture and the round-trip format keep the key the same under any locale. The
        // outline's type is included because equal sizes can still differ in shape, and Medallion
        // draws corners for RectOutline alone.
        var key = new System.Text.StringBuilder().Append("rug ").Append(name).Append(' ').Append(pattern).Append(' ')
            .Append(outline.GetType().Name).Append(CultureInfo.InvariantCulture, $" {outline.Width:R}x{outline.Depth:R} {width}x{height}");
        // The palette's name and backdrops are left out because no painter reads them.
        foreach (var colour in new[] { palette.Field, palette.Border, palette.Ornament, palette.Accent, palette.Binding })
            key.Append(CultureInfo.InvariantCulture, $" {colour.R:R},{colour.G:R},{colour.B:R},{colour.A:R}");
        return key.ToString();
    }

    private static Color32[] Paint(CarpetOutline outline, Pattern pattern, RugPalette palette, int width, int height, float texel)
    {
        var texels = new Color32[width * height];
        // Each row writes its own slice of the array, so no lock is needed. The outline is queried
        // from several threads at once, so its methods must stand concurrent calls.
        Parallel.For(0, height, y =>
        {
            for (var x = 0; x < width; x++)
            {
                // The half texel samples the centre, and subtracting 0.5 puts the origin mid-rug:
                // at 512 texels over 3 units, x runs from -1.497 to 1.497.
                var wx = ((x + 0.5f) / width - 0.5f) * outline.Width;
                var wz = ((y + 0.5f) / height - 0.5f) * outline.Depth;
                var colour = Shade(outline, pattern, palette, wx, wz, texel);
                texels[y * width + x] = Pile(colour, x, y, wx, wz);
            }
        });
        return texels;
    }

    private static Color Shade(CarpetOutline outline, Pattern pattern, RugPalette p, float x, float z, float texel)
    {
        // Negated so that depth grows inward. Texels outside the outline get a negative depth and
        // fall into the binding branch, so the cord colour fills the texture's corners around a
        // rounded shape.
        var depth = -outline.Distance(x, z);
        if (depth < BindingEnd)
        {
            // A twisted cord.
            var along = outline.AlongEdge(x, z);
            // Brightness swings between 0.82 and 1 about every 0.045 units (pi / 70); adding depth
            // to the distance along the edge slants the strands.
            var twist = 0.82f + 0.18f * MathF.Abs(MathF.Sin((along + depth) * 70f));
            return RugPalette.Shade(p.Binding, twist);
        }
        if (depth < OuterGuardEnd)
            return GuardStripe(outline, p, x, z, depth - BindingEnd, OuterGuardEnd - BindingEnd, texel);
        if (depth < BorderEnd)
            return BorderBand(outline, p, x, z, depth, texel);
        if (depth < InnerGuardEnd)
            return GuardStripe(outline, p, x, z, depth - BorderEnd, InnerGuardEnd - BorderEnd, texel);
        return pattern switch
        {
            Pattern.Medallion => Medallion(outline, p, x, z, texel),
            Pattern.Lattice => Lattice(p, x, z, texel),
            Pattern.Stripes => Stripes(outline, p, x, z, texel),
            _ => Checks(p, x, z, texel),
        };
    }

    /// <summary>A thin stripe of ornament colour with small accent teeth.</summary>
    private static Color GuardStripe(CarpetOutline outline, RugPalette p, float x, float z, float into, float width, float texel)
    {
        var along = outline.AlongEdge(x, z);
        var phase = Frac(along / 0.12f);
        var tooth = MathF.Abs(phase - 0.5f) * 2f; // 0 in the middle of a tooth, 1 between
        var toothEdge = (into / width);
        // Accent shows where tooth exceeds toothEdge, so it is widest at the outer side and tapers
        // to a point at the inner one. Halfway across, it holds for phases below 0.25 or above
        // 0.75.
        var inTooth = Coverage(tooth - toothEdge, texel * 8f);
        return RugPalette.Mix(p.Ornament, p.Accent, 0.85f * inTooth);
    }

    /// <summary>The main border: a chain of diamonds with a dot inside, along the edge.</summary>
    private static Color BorderBand(CarpetOutline outline, RugPalette p, float x, float z, float depth, float texel)
    {
        var along = outline.AlongEdge(x, z);
        const float period = 0.34f;
        // Signed distance to the middle of the nearest repeat, from -0.17 to 0.17.
        var dx = (Frac(along / period) - 0.5f) * period;
        var centre = (OuterGuardEnd + BorderEnd) * 0.5f;
        var dq = depth - centre;
        // Equals 1 on the diamond's outline and less inside. Its half sizes, 0.15 along and 0.12
        // across, fit within the half period of 0.17 and the band's half width of 0.145.
        var diamond = MathF.Abs(dx) / 0.15f + MathF.Abs(dq) / 0.12f;
        var dot = MathF.Abs(dx) / 0.045f + MathF.Abs(dq) / 0.04f;
        var c = p.Border;
        // Later layers cover earlier ones: the accent stops at 0.78 and leaves an ornament rim.
        // The measure changes by roughly 10 per world unit, hence the texel factor to keep the
        // edge about one texel wide.
        c = RugPalette.Mix(c, p.Ornament, Coverage(1f - diamond, texel * 9f));
        c = RugPalette.Mix(c, p.Accent, Coverage(0.78f - diamond, texel * 9f) * 0.9f);
        c = RugPalette.Mix(c, p.Ornament, Coverage(1f - dot, texel * 20f));
        // Small ornament buds between the diamonds.
        var between = new Vector2(MathF.Abs(dx) - period * 0.5f, dq).Length();
        // The offset is zero where two repeats meet, so the halves from both sides join into one
        // round bud.
        c = RugPalette.Mix(c, p.Ornament, Coverage(0.035f - between, texel));
        return c;
    }

    private static Color Medallion(CarpetOutline outline, RugPalette p, float x, float z, float texel)
    {
        var fieldHalfX = outline.Width * 0.5f - InnerGuardEnd;
        var fieldHalfZ = outline.Depth * 0.5f - InnerGuardEnd;
        var size = MathF.Min(fieldHalfX, fieldHalfZ);
        // The medallion stretches a little along the longer side.
        var nx = x / (size * (0.62f + 0.38f * fieldHalfX / MathF.Max(fieldHalfX, fieldHalfZ)) * 1.0f);
        // The longer axis gets factor 1 and the shorter one less: with half sizes 2 and 1, r
        // reaches 1 at x = 1 but at z = 0.81.
        var nz = z / (size * (0.62f + 0.38f * fieldHalfZ / MathF.Max(fieldHalfX, fieldHalfZ)) * 1.0f);
        var r = MathF.Sqrt(nx * nx + nz * nz);
        var theta = MathF.Atan2(nz, nx);
        // One texel in the units of r, for edges measured on the medallion.
        var px = texel / size;
        var c = RugPalette.Mix(p.Field, RugPalette.Shade(p.Field, 0.9f), Coverage(0.92f - r, px * 40f) * 0.5f);

        // Scattered small flowers in the field.
        c = RugPalette.Mix(c, p.Ornament, Flowers(x, z, 0.55f, texel) * 0.85f);

        // Lobed medallion with an ornament outline.
        var lobes = 0.8f + 0.07f * MathF.Cos(theta * 12f);
        // The ornament shape is 0.045 larger than the border shape painted over it, which leaves
        // the outline. Whole-number multiples of theta keep the lobes seamless where Atan2 jumps
        // from pi to -pi.
        c = RugPalette.Mix(c, p.Ornament, Coverage(lobes + 0.045f - r, px));
        c = RugPalette.Mix(c, p.Border, Coverage(lobes - r, px));
        // Petal rosette and rings.
        var petals = 0.42f + 0.09f * MathF.Cos(theta * 8f);
        c = RugPalette.Mix(c, p.Ornament, Coverage(petals - r, px));
        // The ring spans 0.225 to 0.315, inside the petals' smallest radius of 0.33.
        c = RugPalette.Mix(c, p.Accent, Coverage(0.045f - MathF.Abs(r - 0.27f), px));
        c = RugPalette.Mix(c, p.Field, Coverage(0.12f - r, px));
        c = RugPalette.Mix(c, p.Ornament, Coverage(0.055f - r, px));
        // Little diamonds on the medallion ring.
        var ring = MathF.Abs(r - 0.62f);
        var spoke = MathF.Abs(Frac(theta / MathF.Tau * 16f) - 0.5f) * 2f;
        // The half width falls from 0.06 at a diamond's middle to 0.01 between diamonds, so a thin
        // line links the sixteen of them.
        c = RugPalette.Mix(c, p.Accent, Coverage(0.06f - ring - spoke * 0.05f, px));

        // Corner spandrels on square-cornered fields.
        if (outline is RectOutline)
        {
            // Absolute values fold the four corners into one, measured from the field's corner in
            // world units rather than medallion units.
            var cx = fieldHalfX - MathF.Abs(x);
            var cz = fieldHalfZ - MathF.Abs(z);
            var corner = MathF.Sqrt(cx * cx + cz * cz);
            c = RugPalette.Mix(c, p.Ornament, Coverage(0.62f - corner, texel));
            c = RugPalette.Mix(c, p.Border, Coverage(0.56f - corner, texel));
            c = RugPalette.Mix(c, p.Accent, Coverage(0.03f - MathF.Abs(corner - 0.36f), texel));
        }
        return c;
    }

    private static Color Lattice(RugPalette p, float x, float z, float texel)
    {
        const float period = 0.56f;
        // The factor is 1 / sqrt(2): it turns the axes by 45 degrees without changing lengths.
        var a = (x + z) * 0.70710678f;
        var b = (x - z) * 0.70710678f;
        var fa = Frac(a / period) - 0.5f;
        var fb = Frac(b / period) - 0.5f;
        var lineA = 0.5f - MathF.Abs(fa);
        var lineB = 0.5f - MathF.Abs(fb);
        // Distance to the nearest lattice line; fa and fb are 0 in the middle of a cell and 0.5 in
        // size on its lines.
        var line = MathF.Min(lineA, lineB) * period;
        var c = p.Field;
        c = RugPalette.Mix(c, p.Ornament, Coverage(0.028f - line, texel));
        // A four-petal flower in every cell.
        var d = new Vector2(fa * period, fb * period);
        var angle = MathF.Atan2(d.Y, d.X);
        var flower = 0.085f + 0.04f * MathF.Cos(angle * 4f);
        c = RugPalette.Mix(c, p.Border, Coverage(flower - d.Length(), texel));
        c = RugPalette.Mix(c, p.Accent, Coverage(0.035f - d.Length(), texel));
        // Dots where lattice lines cross.
        var cross = new Vector2(MathF.Abs(fa) - 0.5f, MathF.Abs(fb) - 0.5f).Length() * period;
        c = RugPalette.Mix(c, p.Accent, Coverage(0.05f - cross, texel));
        return c;
    }

    private static Color Stripes(CarpetOutline outline, RugPalette p, float x, float z, float texel)
    {
        const float band = 0.42f;
        var t = (z + outline.Depth * 0.5f) / band;
        var index = (int)MathF.Floor(t);
        var local = (t - index) * band;
        // Ornament bands alternate with field, border and accent; the second modulo keeps a
        // negative index within 0 to 5.
        var c = (((index % 6) + 6) % 6) switch
        {
            0 => p.Field,
            2 => p.Border,
            4 => p.Accent,
            _ => p.Ornament,
        };
        // Zigzags in the pale bands, rows of dots in the others.
        var zig = MathF.Abs(Frac(x / 0.24f) - 0.5f) * 0.24f;
        // Chosen by colour, not by index, so another band whose colour equals the ornament gets
        // zigzags too.
        if (c == p.Ornament)
        {
            // Subtracting 0.06 centres the zigzag, which swings 0.06 to either side of the band's
            // middle.
            var zigLine = MathF.Abs(local - band * 0.5f - (zig - 0.06f));
            c = RugPalette.Mix(c, p.Border, Coverage(0.03f - zigLine, texel));
        }
        else
        {
            var dot = new Vector2((Frac(x / 0.21f) - 0.5f) * 0.21f, local - band * 0.5f).Length();
            c = RugPalette.Mix(c, p.Ornament, Coverage(0.04f - dot, texel));
        }
        // Hairline dividers.
        c = RugPalette.Mix(c, p.Binding, Coverage(0.012f - MathF.Min(local, band - local), texel) * 0.8f);
        return c;
    }

    private static Color Checks(RugPalette p, float x, float z, float texel)
    {
        const float cell = 0.62f;
        // Floor, not a cast, keeps cells equal across zero: x = -0.1 lies in cell -1 with dx =
        // 0.21, while a cast would put it in cell 0.
        var ix = (int)MathF.Floor(x / cell);
        var iz = (int)MathF.Floor(z / cell);
        var dx = (x / cell - ix - 0.5f) * cell;
        var dz = (z / cell - iz - 0.5f) * cell;
        // The bit test also works for negative sums, where a remainder could be -1.
        var even = ((ix + iz) & 1) == 0;
        var c = even ? p.Field : p.Border;
        var square = MathF.Max(MathF.Abs(dx), MathF.Abs(dz));
        c = RugPalette.Mix(c, p.Ornament, Coverage(0.022f - MathF.Abs(square - cell * 0.36f), texel));
        var diamond = MathF.Abs(dx) + MathF.Abs(dz);
        c = RugPalette.Mix(c, even ? p.Accent : p.Ornament, Coverage(0.11f - diamond, texel));
        c = RugPalette.Mix(c, RugPalette.Shade(p.Binding, 1.1f), Coverage(0.01f - (cell * 0.5f - square), texel) * 0.6f);
        return c;
    }

    /// <summary>Small scattered six-petal flowers (coverage 0..1).</summary>
    private static float Flowers(float x, float z, float spacing, float texel)
    {
        var gx = MathF.Floor(x / spacing);
        var gz = MathF.Floor(z / spacing);
        // The shift is at most a quarter of the spacing. At 0.55 a centre stays 0.1375 from its
        // cell's edge, beyond the petals' reach of 0.075, so testing the texel's own cell is
        // enough.
        var jitter = new Vector2(Hash(gx, gz) - 0.5f, Hash(gz + 17f, gx - 3f) - 0.5f) * spacing * 0.5f;
        var centre = new Vector2((gx + 0.5f) * spacing, (gz + 0.5f) * spacing) + jitter;
        var d = new Vector2(x, z) - centre;
        var angle = MathF.Atan2(d.Y, d.X);
        var petal = 0.05f + 0.025f * MathF.Cos(angle * 6f);
        return Coverage(petal - d.Length(), texel);
    }

    /// <summary>Pile: fine per-tuft noise, soft mottling and rows of tufts.</summary>
    private static Color32 Pile(Color c, int px, int py, float x, float z)
    {
        var grain = 0.93f + 0.09f * Hash(px * 1.3f, py * 0.7f);
        // Mottling follows world position, with patches about 0.59 and 0.19 units across, while
        // grain and tufts follow texel indices.
        var mottle = 1f + 0.07f * (ValueNoise(x * 1.7f, z * 1.7f) - 0.5f) + 0.04f * (ValueNoise(x * 5.3f + 9f, z * 5.3f) - 0.5f);
        var tufts = 1f + 0.035f * MathF.Sin(px * 2.2f) * MathF.Sin(py * 2.2f);
        var f = grain * mottle * tufts;
        // Clamped because the factors together can reach about 1.11 and push a pale colour past 1.
        return new Color(Math.Clamp(c.R * f, 0f, 1f), Math.Clamp(c.G * f, 0f, 1f), Math.Clamp(c.B * f, 0f, 1f), 1f);
    }

    /// <summary>How much of a texel lies where <paramref name="signedInside"/> is positive, over an edge of the given width.</summary>
    private static float Coverage(float signedInside, float edge) => Math.Clamp(signedInside / MathF.Max(edge, 1e-5f) + 0.5f, 0f, 1f);

    /// <summary>
    /// Stays at or above 0 for negative input, -0.25 giving 0.75, so motifs repeat evenly across
    /// the rug's centre.
    /// </summary>
    private static float Frac(float v) => v - MathF.Floor(v);

    /// <summary>
    /// Repeatable noise from 0 to 1 without state. Inputs are scaled and floored first, so x values
    /// within the same 1/17 step give the same result.
    /// </summary>
    private static float Hash(float x, float y)
    {
        unchecked
        {
            // Going through int lets negative coordinates wrap into uint; the products are meant
            // to overflow, hence unchecked.
            var h = (uint)(int)MathF.Floor(x * 17.0f) * 374761393u + (uint)(int)MathF.Floor(y * 31.0f) * 668265263u;
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }

    /// <summary>
    /// The same mixing as Hash for whole lattice points, without the scaling.
    /// </summary>
    private static float LatticeHash(int x, int y)
    {
        unchecked
        {
            var h = (uint)x * 374761393u + (uint)y * 668265263u;
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }

    /// <summary>Smooth value noise in 0..1.</summary>
    public static float ValueNoise(float x, float y)
    {
        var ix = (int)MathF.Floor(x);
        var iy = (int)MathF.Floor(y);
        var fx = x - ix;
        var fy = y - iy;
        // Smoothstep flattens the slope at 0 and 1, so no creases show along lattice lines; 0.25
        // becomes 0.156.
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        var a = LatticeHash(ix, iy);
        var b = LatticeHash(ix + 1, iy);
        var c = LatticeHash(ix, iy + 1);
        var d = LatticeHash(ix + 1, iy + 1);
        // Bilinear blend of the four corners, multiplied out: at fx = fy = 1 the terms cancel to
        // d.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }
}
