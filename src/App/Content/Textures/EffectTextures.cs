using System.Numerics;
using Engine;

namespace App.Content.Textures;

/// <summary>Small generated pictures for particles: a soft round puff and a four-pointed sparkle.</summary>
internal static class EffectTextures
{
    private static Texture2D? _softDot;
    private static Texture2D? _sparkle;

    /// <summary>A white disc fading to transparent at its rim.</summary>
    public static Texture2D SoftDot => _softDot is { IsDestroyed: false } t ? t : _softDot = MakeSoftDot(64);

    /// <summary>A gold four-pointed star (with four short diagonal rays) and a white-hot heart in a soft glow.</summary>
    public static Texture2D Sparkle => _sparkle is { IsDestroyed: false } t ? t : _sparkle = MakeSparkle(64);

    private static Texture2D MakeSoftDot(int size)
    {
        var texture = new Texture2D(size, size) { Name = "SoftDot" };
        var texels = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size * 0.5f)) / (size * 0.5f);
                var a = Math.Clamp(1f - d, 0f, 1f);
                texels[y * size + x] = new Color(1f, 1f, 1f, a * a * (3f - 2f * a));
            }
        }
        texture.SetPixels32(texels);
        texture.Apply();
        return texture;
    }

    private static Texture2D MakeSparkle(int size)
    {
        // White-hot at the heart, gold along the rays, a deeper amber at their tips and in the halo, so the star
        // reads on pale and dark carpets alike.
        var core = new Vector3(1f, 0.99f, 0.92f);
        var gold = new Vector3(1f, 0.83f, 0.35f);
        var amber = new Vector3(0.88f, 0.6f, 0.16f);
        var texture = new Texture2D(size, size) { Name = "Sparkle" };
        var texels = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = (new Vector2(x + 0.5f, y + 0.5f) - new Vector2(size * 0.5f)) / (size * 0.5f);
                var ax = MathF.Abs(p.X);
                var ay = MathF.Abs(p.Y);
                var r = p.Length();
                // Four tapering rays: wide at the heart, a point at the rim.
                var ray = MathF.Max(Ray(ax, ay), Ray(ay, ax));
                // Two short diagonal rays between them.
                var dx = MathF.Abs(p.X + p.Y) * 0.7071f;
                var dy = MathF.Abs(p.X - p.Y) * 0.7071f;
                ray = MathF.Max(ray, 0.6f * MathF.Max(Ray(dx * 1.7f, dy * 1.7f), Ray(dy * 1.7f, dx * 1.7f)));
                var heart = Math.Clamp(1f - r * 3.2f, 0f, 1f);
                var halo = Math.Clamp(1f - r * 1.5f, 0f, 1f);
                var a = Math.Clamp(ray + heart + halo * halo * 0.6f, 0f, 1f);
                var rgb = Vector3.Lerp(Vector3.Lerp(amber, gold, Math.Clamp(1.6f - r * 1.6f, 0f, 1f)), core, Math.Clamp(heart * 1.6f, 0f, 1f));
                texels[y * size + x] = new Color(rgb.X, rgb.Y, rgb.Z, a);
            }
        }
        texture.SetPixels32(texels);
        texture.Apply();
        return texture;
    }

    // A ray along the first axis: full at the centre, narrowing to nothing at the rim, soft across.
    private static float Ray(float along, float across)
    {
        var width = 0.2f * (1f - along);
        if (width <= 0f)
            return 0f;
        var t = Math.Clamp(1f - across / width, 0f, 1f);
        return t * t * (3f - 2f * t) * Math.Clamp((1f - along) * 1.4f, 0f, 1f);
    }
}
