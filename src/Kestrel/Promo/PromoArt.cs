/*
 * Keeps the palette as 0xRRGGBB numbers converted once when the type initialises, and passes
 * picture requests on to ShapeTextures with its own defaults and texture name.
 */
using Engine;

namespace Kestrel;

/// <summary>The widget's colours (the game's palette) and pictures, drawn in code.</summary>
internal static class PromoArt
{
    public static readonly Color WarmWhite = Rgb(0xFFF8EF);
    public static readonly Color Sand = Rgb(0xDEC8B4);
    public static readonly Color Cocoa = Rgb(0x5A4538);
    public static readonly Color Coral = Rgb(0xE8735C);

    public static Texture2D RoundedRect(int width, int height, float radius, Color fill, float softness = 1.2f, float inset = 0f, string name = "Rounded") =>
        ShapeTextures.RoundedRect(width, height, radius, fill, softness, inset, name);

    public static Texture2D CornerMask(int width, int height, float radius, Color outside) =>
        ShapeTextures.CornerMask(width, height, radius, outside, "Promo corners");

    /// <summary>
    /// Each cast keeps the low eight bits after its shift, so 0xDEC8B4 gives red 0xDE, green 0xC8
    /// and blue 0xB4.
    /// </summary>
    private static Color Rgb(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
