using Engine;

namespace App.Content.Textures;

/// <summary>Textures the room is dressed with, generated at start so the repository ships no image files.</summary>
internal static class ProceduralTextures
{
    /// <summary>
    /// Honey-oak floor planks: <paramref name="boards"/> rows across the texture, each with one end joint, staggered
    /// from row to row, a soft grain, a tone of its own per plank and gentle seams. It tiles without a seam in both
    /// directions.
    /// </summary>
    public static Texture2D WoodFloor(int size = 512, int boards = 8)
    {
        var texture = new Texture2D(size, size) { Name = "WoodFloor", WrapMode = TextureWrapMode.Repeat };
        var texels = new Color32[size * size];
        var light = new Color(0xC9 / 255f, 0x8A / 255f, 0x4B / 255f, 1f);
        var dark = new Color(0xA8 / 255f, 0x6A / 255f, 0x34 / 255f, 1f);
        var boardWidth = size / boards;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var board = x / boardWidth;
                var across = x % boardWidth;
                // One joint per board along its length; it moves from board to board.
                var joint = (int)(Hash01(board * 7919 + 3) * size);
                var along = (y - joint + size) % size;
                var tone = Hash01(board * 104729 + 11);
                var c = Lerp(dark, light, 0.45f + 0.4f * tone);
                // Grain: long wavy lines along the plank, a few darker streaks.
                var phase = 2f * MathF.PI * (across / (float)boardWidth * 3f + 0.35f * MathF.Sin(2f * MathF.PI * (along / (float)size * 2f + tone)));
                var grain = 0.025f * MathF.Sin(phase) + 0.012f * MathF.Sin(phase * 2.7f + tone * 9f) + 0.014f * (Hash01(x * 31 + y * 17) - 0.5f);
                var shade = 1f + grain;
                // Seams between boards and at the plank ends, with a faint bevel light on the near edge.
                if (across < 2 || along < 2)
                    shade *= 0.8f;
                else if (across < 4)
                    shade *= 1.03f;
                texels[y * size + x] = new Color(Math.Clamp(c.R * shade, 0f, 1f), Math.Clamp(c.G * shade, 0f, 1f), Math.Clamp(c.B * shade, 0f, 1f), 1f);
            }
        }
        texture.SetPixels32(texels);
        texture.Apply();
        return texture;
    }

    private static Color Lerp(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);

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
