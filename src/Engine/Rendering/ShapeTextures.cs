namespace Engine;

/// <summary>
/// Flat shapes drawn into new textures with anti-aliased edges, for UI pictures made in code: rounded panels and
/// their soft shadows, masks that round a picture's corners, discs and rings.
/// </summary>
public static class ShapeTextures
{
    /// <summary>A rounded rectangle in one colour, inset from the texture's edges, its edge blurred over <paramref name="softness"/> texels.</summary>
    public static Texture2D RoundedRect(int width, int height, float radius, Color fill, float softness = 1.2f, float inset = 0f, string name = "Rounded rect") =>
        Paint(width, height, name, fill, (x, y) => Coverage(RoundedRectDistance(x, y, width, height, radius, inset), softness));

    /// <summary>Opaque outside a rounded rectangle and clear inside: laid over a picture, it rounds its corners.</summary>
    public static Texture2D CornerMask(int width, int height, float radius, Color outside, string name = "Corner mask") =>
        Paint(width, height, name, outside, (x, y) => 1f - Coverage(RoundedRectDistance(x, y, width, height, radius, 0f), 1.2f));

    /// <summary>A disc filling the texture; with <paramref name="ringWidth"/> above 0, only a ring of that width.</summary>
    public static Texture2D Disc(int size, Color fill, float ringWidth = 0f, float softness = 1.2f, string name = "Disc") =>
        Paint(size, size, name, fill, (x, y) =>
        {
            var d = MathF.Sqrt((x - size / 2f) * (x - size / 2f) + (y - size / 2f) * (y - size / 2f)) - (size / 2f - softness);
            var outer = Coverage(d, softness);
            return ringWidth > 0 ? outer * (1f - Coverage(d + ringWidth, softness)) : outer;
        });

    /// <summary>A texture whose every texel gets <paramref name="color"/> scaled in alpha by <paramref name="alpha"/>(x, y), texel centres.</summary>
    public static Texture2D Paint(int width, int height, string name, Color color, Func<float, float, float> alpha)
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

    /// <summary>Signed distance from a point to a rounded rectangle inset from a texture's edges (negative inside).</summary>
    public static float RoundedRectDistance(float x, float y, int width, int height, float radius, float inset)
    {
        var halfW = width / 2f - inset;
        var halfH = height / 2f - inset;
        var r = MathF.Max(0f, MathF.Min(radius, MathF.Min(halfW, halfH)));
        var qx = MathF.Abs(x - width / 2f) - (halfW - r);
        var qy = MathF.Abs(y - height / 2f) - (halfH - r);
        var ox = MathF.Max(qx, 0f);
        var oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    /// <summary>How much of a texel a shape covers from its signed distance, over an edge of <paramref name="softness"/> texels.</summary>
    public static float Coverage(float distance, float softness) => Math.Clamp(0.5f - distance / MathF.Max(softness, 0.001f), 0f, 1f);
}
