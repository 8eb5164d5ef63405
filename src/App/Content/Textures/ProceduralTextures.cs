using Engine;

namespace App.Content.Textures;

/// <summary>Textures the room is dressed with, generated at start so the repository ships no image files.</summary>
public static class ProceduralTextures
{
    /// <summary>Warm wooden floor boards with grain and a darker seam between boards.</summary>
    public static Texture2D WoodFloor(int size = 256, int boards = 6)
    {
        var texture = new Texture2D(size, size) { Name = "WoodFloor", WrapMode = TextureWrapMode.Repeat };
        var texels = new Color32[size * size];
        var boardWidth = size / boards;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var board = x / boardWidth;
                var local = x % boardWidth;
                var tone = 0.8f + 0.2f * Hash01(board * 7919 + 13);
                // Periodic in both directions so the tiled floor shows no seam between repeats.
                var phase = 2f * MathF.PI * (3f * y / size) + 1.2f * MathF.Sin(2f * MathF.PI * local / boardWidth + board * 1.7f);
                var grain = 0.035f * MathF.Sin(phase) + 0.025f * (Hash01(x * 31 + y * 17) - 0.5f);
                var seam = local < 2 || local >= boardWidth - 2 ? 0.6f : 1f;
                var v = Math.Clamp((tone + grain) * seam, 0f, 1f);
                texels[y * size + x] = new Color(0.72f * v, 0.5f * v, 0.32f * v, 1f);
            }
        }
        texture.SetPixels32(texels);
        texture.Apply();
        return texture;
    }

    /// <summary>A tufted carpet: a soft two-colour ornament with a border and fine pile noise.</summary>
    public static Texture2D Carpet(Color field, Color ornament, int size = 256)
    {
        var texture = new Texture2D(size, size) { Name = "Carpet" };
        var texels = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = x / (float)(size - 1) * 2f - 1f;
                var v = y / (float)(size - 1) * 2f - 1f;
                var r = MathF.Sqrt(u * u + v * v);
                var angle = MathF.Atan2(v, u);
                var petals = 0.5f + 0.5f * MathF.Cos(angle * 8f);
                var ring = MathF.Abs(r - 0.55f - 0.08f * petals) < 0.035f;
                var centre = r < 0.18f + 0.05f * petals;
                var border = r > 0.86f && r < 0.93f;
                var colour = ring || centre || border ? ornament : field;
                var pile = 0.9f + 0.1f * Hash01(x * 73856093 ^ y * 19349663);
                texels[y * size + x] = new Color(colour.R * pile, colour.G * pile, colour.B * pile, 1f);
            }
        }
        texture.SetPixels32(texels);
        texture.Apply();
        return texture;
    }

    private static float Hash01(int n)
    {
        unchecked
        {
            var h = (uint)n * 2654435761u;
            h ^= h >> 16;
            h *= 2246822519u;
            h ^= h >> 13;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
