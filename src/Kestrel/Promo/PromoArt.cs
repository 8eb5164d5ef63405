using Engine;

namespace Kestrel;

/// <summary>The widget's pictures, drawn in code: rounded cards, their soft shadows and corner masks.</summary>
internal static class PromoArt
{
    public static readonly Color WarmWhite = Rgb(0xFFF8EF);
    public static readonly Color Sand = Rgb(0xDEC8B4);
    public static readonly Color Cocoa = Rgb(0x5A4538);
    public static readonly Color MutedCocoa = Rgb(0x8A7262);
    public static readonly Color Coral = Rgb(0xE8735C);

    private static Color Rgb(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>A rounded rectangle in one colour with an anti-aliased edge blurred over <paramref name="softness"/> texels.</summary>
    public static Texture2D RoundedRect(int width, int height, float radius, Color fill, float softness = 1.2f, float inset = 0f, string name = "Rounded") =>
        Paint(width, height, name, (x, y) => Coverage(Distance(x, y, width, height, radius, inset), softness), fill);

    /// <summary>Opaque outside a rounded rectangle and clear inside: laid over a picture, it rounds its corners.</summary>
    public static Texture2D CornerMask(int width, int height, float radius, Color outside, string name = "Corner mask") =>
        Paint(width, height, name, (x, y) => 1f - Coverage(Distance(x, y, width, height, radius, 0f), 1.2f), outside);

    private static Texture2D Paint(int width, int height, string name, Func<float, float, float> alpha, Color color)
    {
        var texture = new Texture2D(Math.Max(1, width), Math.Max(1, height)) { Name = name };
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
                texture.SetPixel(x, y, color.WithAlpha(color.A * alpha(x + 0.5f, y + 0.5f)));
        }
        texture.Apply();
        return texture;
    }

    /// <summary>Signed distance from a point to a rounded rectangle inset from the texture's edges (negative inside).</summary>
    private static float Distance(float x, float y, int width, int height, float radius, float inset)
    {
        var halfW = width / 2f - inset;
        var halfH = height / 2f - inset;
        var r = MathF.Min(radius, MathF.Min(halfW, halfH));
        var qx = MathF.Abs(x - width / 2f) - (halfW - r);
        var qy = MathF.Abs(y - height / 2f) - (halfH - r);
        var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    private static float Coverage(float distance, float softness) => Math.Clamp(0.5f - distance / MathF.Max(softness, 0.001f), 0f, 1f);
}
