using System.Numerics;
using Engine;

namespace App.Content.Foam;

/// <summary>
/// Small generated pictures of a bubble and of a pop ring. The window draws foam with its own programs; these are
/// what every other drawer (the CPU rasterizer) shows, and they share the look: a shaded sphere lit from the upper
/// left with a bright rim and highlight, and a thin ring.
/// </summary>
internal static class FoamTextures
{
    private static Texture2D? _blobShadow;
    private static Texture2D? _aimMark;

    public static Texture2D Bubble(int size = 32)
    {
        var texture = new Texture2D(size, size) { Name = "FoamBubble" };
        var light = Vector3.Normalize(new Vector3(-0.5f, 0.6f, 0.62f));
        Fill(texture, (u, v, r) =>
        {
            var z = MathF.Sqrt(MathF.Max(0f, 1f - r * r));
            var n = new Vector3(u, v, z);
            var wrap = Math.Clamp((Vector3.Dot(n, light) + 0.6f) / 1.6f, 0f, 1f);
            var rim = SmoothStep(0.62f, 0.97f, r);
            var specular = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, Vector3.Normalize(light + Vector3.UnitZ))), 36f);
            var shade = 0.7f + 0.3f * wrap;
            var c = new Vector3(0.98f, 0.97f, 0.95f) * shade;
            c = Vector3.Lerp(c * new Vector3(0.84f, 0.89f, 0.97f), c, SmoothStep(0f, 0.7f, wrap));
            c += new Vector3(0.1f) * rim + new Vector3(0.55f) * specular;
            return new Color(MathF.Min(c.X, 1f), MathF.Min(c.Y, 1f), MathF.Min(c.Z, 1f), 0.8f + 0.17f * rim);
        });
        return texture;
    }

    public static Texture2D PopRing(int size = 32)
    {
        var texture = new Texture2D(size, size) { Name = "FoamPopRing" };
        Fill(texture, (_, _, r) => new Color(1f, 1f, 1f, SmoothStep(0.68f, 0.78f, r) * (1f - SmoothStep(0.9f, 0.96f, r))));
        return texture;
    }

    /// <summary>Sponge: a warm light surface full of small darker pores (multiplied by the material's colour).</summary>
    public static Texture2D Sponge(int size = 128)
    {
        var texture = new Texture2D(size, size) { Name = "Sponge", WrapMode = TextureWrapMode.Repeat };
        var texels = new Color32[size * size];
        var shade = new float[size * size];
        Array.Fill(shade, 1f);
        var seed = 0x5EED5u;
        for (var pore = 0; pore < 260; pore++)
        {
            var cx = Next(ref seed) * size;
            var cy = Next(ref seed) * size;
            var radius = 1.2f + 3.2f * Next(ref seed) * Next(ref seed);
            var depth = 0.25f + 0.3f * Next(ref seed);
            var reach = (int)MathF.Ceiling(radius) + 1;
            for (var dy = -reach; dy <= reach; dy++)
            {
                for (var dx = -reach; dx <= reach; dx++)
                {
                    var d = MathF.Sqrt(dx * dx + dy * dy) / radius;
                    if (d >= 1f)
                        continue;
                    var x = ((int)cx + dx + size) % size; // wraps, so the tiled sponge shows no seam
                    var y = ((int)cy + dy + size) % size;
                    shade[y * size + x] = MathF.Min(shade[y * size + x], 1f - depth * (1f - d * d));
                }
            }
        }
        for (var i = 0; i < texels.Length; i++)
        {
            var v = shade[i] * (0.94f + 0.06f * Next(ref seed));
            texels[i] = new Color(v, v * 0.97f, v * 0.9f, 1f);
        }
        texture.SetPixels32(texels);
        texture.Apply();
        return texture;
    }

    /// <summary>A soft round shadow for under a model: darkest in the middle, fading out to nothing.</summary>
    public static Texture2D BlobShadow(int size = 64)
    {
        if (_blobShadow is { IsDestroyed: false } cached)
            return cached;
        var texture = new Texture2D(size, size) { Name = "BlobShadow" };
        Fill(texture, (_, _, r) => new Color(0.22f, 0.15f, 0.1f, 0.42f * (1f - SmoothStep(0.15f, 1f, r))));
        return _blobShadow = texture;
    }

    /// <summary>The soft mark where the foam will land: a faint white disc inside a brighter soft ring.</summary>
    public static Texture2D AimMark(int size = 64)
    {
        if (_aimMark is { IsDestroyed: false } cached)
            return cached;
        var texture = new Texture2D(size, size) { Name = "FoamAimMark" };
        Fill(texture, (_, _, r) =>
        {
            var ring = MathF.Exp(-MathF.Pow((r - 0.78f) / 0.11f, 2f));
            var disc = 0.22f * (1f - SmoothStep(0.55f, 0.85f, r));
            return new Color(1f, 1f, 1f, MathF.Min(1f, 0.8f * ring + disc));
        });
        return _aimMark = texture;
    }

    /// <summary>Fills a square texture from a function of the centred coordinates (-1..1) and the radius; clear outside the disc.</summary>
    private static void Fill(Texture2D texture, Func<float, float, float, Color> inside)
    {
        var size = texture.Width;
        var texels = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size * 2f - 1f;
                var v = (y + 0.5f) / size * 2f - 1f;
                var r = MathF.Sqrt(u * u + v * v);
                var edge = 1f - SmoothStep(1f - 2f / size, 1f, r);
                if (edge <= 0f)
                    continue;
                var c = inside(u, v, r);
                texels[y * size + x] = new Color(c.R, c.G, c.B, c.A * edge);
            }
        }
        texture.SetPixels32(texels);
        texture.Apply();
    }

    private static float Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0x1000000;
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
