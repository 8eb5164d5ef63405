using App.Content.Carpets;
using Engine;

namespace App.Content.Shelf;

/// <summary>The shelf room's surfaces: a striped wallpaper with small flowers, and painted and oiled wood.</summary>
internal static class ShelfTextures
{
    /// <summary>Soft cream-and-sage stripes with a scatter of tiny rose flowers, tiling across the wall.</summary>
    public static Texture2D Wallpaper(int size = 256)
    {
        var texture = new Texture2D(size, size) { Name = "Wallpaper", WrapMode = TextureWrapMode.Repeat };
        var texels = new Color32[size * size];
        var cream = RugPalette.Cream;
        var stripe = RugPalette.Mix(RugPalette.Sage, RugPalette.Cream, 0.62f);
        var flower = RugPalette.Mix(RugPalette.Rose, RugPalette.Cream, 0.25f);
        var heart = RugPalette.Mustard;
        const int stripes = 4;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = (float)x / size;
                var v = (float)y / size;
                var band = u * stripes % 1f;
                var inStripe = band > 0.18f && band < 0.5f;
                var c = inStripe ? stripe : cream;
                // A fine hairline at both edges of each stripe.
                if (MathF.Abs(band - 0.18f) < 0.012f || MathF.Abs(band - 0.5f) < 0.012f)
                    c = RugPalette.Mix(RugPalette.Sage, RugPalette.Cream, 0.4f);
                // Flowers sit in the cream bands, two per tile column, offset between rows.
                var column = MathF.Floor(u * stripes);
                var fu = (column + 0.75f) / stripes;
                var row = (v * 2f + column * 0.5f) % 1f;
                var du = (u - fu) * size;
                var dv = (row - 0.5f) * size * 0.5f;
                var r = MathF.Sqrt(du * du + dv * dv);
                var petals = 5.2f + 1.6f * MathF.Cos(5f * MathF.Atan2(dv, du));
                if (r < petals)
                    c = r < 2.2f ? heart : flower;
                var grain = 0.97f + 0.03f * Noise(x, y);
                texels[y * size + x] = new Color(c.R * grain, c.G * grain, c.B * grain, 1f);
            }
        }
        texture.SetPixels32(texels);
        texture.Apply();
        return texture;
    }

    /// <summary>Wood with a soft grain along u, in the given tone.</summary>
    public static Texture2D Wood(Color tone, string name, int size = 128)
    {
        var texture = new Texture2D(size, size) { Name = name, WrapMode = TextureWrapMode.Repeat };
        var texels = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var phase = 2f * MathF.PI * (6f * y / size) + 1.4f * MathF.Sin(2f * MathF.PI * 2f * x / size);
                var grain = 0.93f + 0.05f * MathF.Sin(phase) + 0.03f * (Noise(x, y) - 0.5f);
                texels[y * size + x] = new Color(tone.R * grain, tone.G * grain, tone.B * grain, 1f);
            }
        }
        texture.SetPixels32(texels);
        texture.Apply();
        return texture;
    }

    private static float Noise(int x, int y)
    {
        unchecked
        {
            var h = (uint)(x * 73856093 ^ y * 19349663) * 2654435761u;
            h ^= h >> 15;
            return (h & 0xFFFF) / 65535f;
        }
    }
}
