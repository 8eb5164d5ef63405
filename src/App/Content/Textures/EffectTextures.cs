using System.Numerics;
using Engine;

namespace App.Content.Textures;

/// <summary>Small generated pictures for particles: a soft round puff and a four-pointed sparkle.</summary>
public static class EffectTextures
{
    private static Texture2D? _softDot;
    private static Texture2D? _sparkle;

    /// <summary>A white disc fading to transparent at its rim.</summary>
    public static Texture2D SoftDot => _softDot is { IsDestroyed: false } t ? t : _softDot = MakeSoftDot(64);

    /// <summary>A bright four-pointed star with a soft glow.</summary>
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
        var texture = new Texture2D(size, size) { Name = "Sparkle" };
        var texels = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = (new Vector2(x + 0.5f, y + 0.5f) - new Vector2(size * 0.5f)) / (size * 0.5f);
                var ax = MathF.Abs(p.X);
                var ay = MathF.Abs(p.Y);
                var ray = MathF.Max(Math.Clamp(1f - ax * 7f - ay * 1.1f, 0f, 1f), Math.Clamp(1f - ay * 7f - ax * 1.1f, 0f, 1f));
                var glow = Math.Clamp(1f - p.Length() * 1.6f, 0f, 1f);
                var a = Math.Clamp(ray + glow * glow * 0.7f, 0f, 1f);
                texels[y * size + x] = new Color(1f, 1f, 1f, a);
            }
        }
        texture.SetPixels32(texels);
        texture.Apply();
        return texture;
    }
}
