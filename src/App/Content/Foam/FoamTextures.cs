using System.Numerics;
using Engine;

namespace App.Content.Foam;

/// <summary>
/// Small generated pictures of a bubble and of a pop ring. The window draws foam with its own programs; these are
/// what every other drawer (the CPU rasterizer) shows, and they share the look: a shaded sphere lit from the upper
/// left with a bright rim and highlight, and a thin ring.
/// </summary>
public static class FoamTextures
{
    private static Texture2D? _blobShadow;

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
            var spec = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, Vector3.Normalize(light + Vector3.UnitZ))), 36f);
            var shade = 0.7f + 0.3f * wrap;
            var c = new Vector3(0.98f, 0.97f, 0.95f) * shade;
            c = Vector3.Lerp(c * new Vector3(0.84f, 0.89f, 0.97f), c, SmoothStep(0f, 0.7f, wrap));
            c += new Vector3(0.1f) * rim + new Vector3(0.55f) * spec;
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

    /// <summary>A soft round shadow for under a model: darkest in the middle, fading out to nothing.</summary>
    public static Texture2D BlobShadow(int size = 64)
    {
        if (_blobShadow is { IsDestroyed: false } cached)
            return cached;
        var texture = new Texture2D(size, size) { Name = "BlobShadow" };
        Fill(texture, (_, _, r) => new Color(0.22f, 0.15f, 0.1f, 0.42f * (1f - SmoothStep(0.15f, 1f, r))));
        return _blobShadow = texture;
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

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
