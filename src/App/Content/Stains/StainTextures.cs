using System.Numerics;
using Engine;

namespace App.Content.Stains;

/// <summary>
/// The seven stain sets, one liquid each (wine, coffee, grape, mud, juice, ink, grass), generated as blotches
/// with organic edges, a darker rim where the liquid dried, drips and a few splashes around, and registered under
/// "StainsTextures/new_stains/N/".
/// </summary>
internal static class StainTextures
{
    public const int StainsPerSet = 4;

    // Clear, fairly light liquid colours: laid over the pile at well under full opacity, and darkened at the rim,
    // each still reads as its own family rather than as a grey smudge.
    private static readonly Color[] _liquids =
    {
        new(0.68f, 0.1f, 0.22f, 1f),  // wine
        new(0.6f, 0.34f, 0.15f, 1f),  // coffee
        new(0.54f, 0.22f, 0.66f, 1f), // grape
        new(0.5f, 0.41f, 0.24f, 1f),  // mud
        new(0.97f, 0.57f, 0.1f, 1f),  // juice
        new(0.17f, 0.32f, 0.8f, 1f),  // ink
        new(0.33f, 0.63f, 0.18f, 1f), // grass
    };

    public static void RegisterAll()
    {
        for (var set = 1; set <= DirtRenderTextureHelper.StainSetCount; set++)
        {
            for (var k = 0; k < StainsPerSet; k++)
            {
                var s = set;
                var index = k;
                var path = string.Format(System.Globalization.CultureInfo.InvariantCulture, DirtRenderTextureHelper.StainSetFolderFormat, s) + "stain_" + index;
                Resources.Register(path, () => Create(s, index));
            }
        }
    }

    /// <summary>Makes every set's stain pictures now (ahead, off the main thread), so no carpet waits for them.</summary>
    public static void PrepareAll()
    {
        for (var set = 1; set <= DirtRenderTextureHelper.StainSetCount; set++)
            Resources.LoadAll<Texture2D>(string.Format(System.Globalization.CultureInfo.InvariantCulture, DirtRenderTextureHelper.StainSetFolderFormat, set));
    }

    /// <summary>Stain <paramref name="index"/> of set <paramref name="set"/> (1 to 7).</summary>
    public static Texture2D Create(int set, int index)
    {
        var liquid = _liquids[(set - 1) % _liquids.Length];
        var seed = (uint)(set * 7919 + index * 104729 + 17);
        var rng = new Lcg(seed);
        var size = 96 + (int)(rng.Next() * 64f); // 96..160 texels
        var width = size + (int)(rng.Next() * 24f);
        var height = size;
        var texels = new Color32[width * height];
        var centre = new Vector2(width * 0.5f, height * 0.55f);
        var radius = MathF.Min(width, height) * 0.3f;

        // The blotch's outline: a radius wobbling with a few harmonics.
        var harmonics = new (float Amplitude, float Phase)[6];
        for (var i = 0; i < harmonics.Length; i++)
            harmonics[i] = (0.16f / (i + 1) * (0.6f + rng.Next()), rng.Next() * MathF.Tau);
        var drops = new (Vector2 Centre, float Radius)[7];
        for (var i = 0; i < drops.Length; i++)
        {
            var angle = rng.Next() * MathF.Tau;
            var distance = radius * (1.25f + rng.Next() * 0.55f);
            drops[i] = (centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance, radius * (0.05f + rng.Next() * 0.1f));
        }
        // A drip running down from the blotch.
        var dripX = centre.X + (rng.Next() - 0.5f) * radius;
        var dripLength = radius * (0.6f + rng.Next() * 0.5f);

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = p - centre;
                var angle = MathF.Atan2(d.Y, d.X);
                var wobble = 1f;
                for (var i = 0; i < harmonics.Length; i++)
                    wobble += harmonics[i].Amplitude * MathF.Sin((i + 2) * angle + harmonics[i].Phase);
                var edge = radius * wobble;
                var inside = edge - d.Length(); // > 0 inside, in texels
                foreach (var (c, r) in drops)
                    inside = MathF.Max(inside, r - Vector2.Distance(p, c));
                var below = centre.Y - p.Y;
                if (below > 0f && below < radius * 0.6f + dripLength)
                {
                    var dripWidth = radius * 0.09f * (1f - below / (radius * 0.6f + dripLength)) + 1.2f;
                    inside = MathF.Max(inside, dripWidth - MathF.Abs(p.X - dripX));
                }
                if (inside <= -1f)
                {
                    texels[y * width + x] = new Color32(255, 255, 255, 0);
                    continue;
                }
                var coverage = Math.Clamp(inside + 0.5f, 0f, 1f);
                // Darker, denser rim where the liquid dried; mottled inside.
                var rim = Math.Clamp(1f - inside / 5f, 0f, 1f);
                var mottle = Noise(x * 0.09f + set, y * 0.09f + index) * 0.25f;
                var alpha = (0.58f + 0.3f * rim + mottle * 0.4f) * coverage;
                var shade = 0.98f - 0.32f * rim + mottle * 0.3f;
                texels[y * width + x] = new Color(liquid.R * shade, liquid.G * shade, liquid.B * shade, Math.Clamp(alpha, 0f, 1f));
            }
        }
        var texture = new Texture2D(width, height) { Name = $"Stain {set}-{index}" };
        texture.SetPixels32(texels);
        texture.Apply();
        return texture;
    }

    private static float Noise(float x, float y) => Carpets.RugTextures.ValueNoise(x, y);

    /// <summary>A small deterministic generator, so every run paints the same stain pictures.</summary>
    private struct Lcg
    {
        private uint _state;

        public Lcg(uint seed) => _state = seed == 0 ? 1u : seed;

        public float Next()
        {
            _state = _state * 1664525u + 1013904223u;
            return (_state >> 8) / 16777216f;
        }
    }
}
