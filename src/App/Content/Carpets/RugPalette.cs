using Engine;

namespace App.Content.Carpets;

/// <summary>The colours of one rug design: field, border, ornaments, an accent, the binding cord, and backdrops that suit it.</summary>
internal sealed record RugPalette(string Name, Color Field, Color Border, Color Ornament, Color Accent, Color Binding, Color[] Backdrops)
{
    public static Color Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    public static readonly Color Terracotta = Hex(0xC8574A);
    public static readonly Color Teal = Hex(0x2F8F8A);
    public static readonly Color Mustard = Hex(0xE0A93B);
    public static readonly Color Navy = Hex(0x2E4A7A);
    public static readonly Color Sage = Hex(0x8DAA7E);
    public static readonly Color Plum = Hex(0x7A4A6E);
    public static readonly Color Rose = Hex(0xE49AA0);
    public static readonly Color Cream = Hex(0xFBEEDD);
    public static readonly Color Ivory = Hex(0xFFF8EF);
    public static readonly Color Sand = Hex(0xDEC8B4);
    public static readonly Color Cocoa = Hex(0x5A4538);

    public static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);

    public static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, 1f);

    /// <summary>A pale backdrop of a colour family.</summary>
    public static Color Pale(Color c) => Mix(c, Cream, 0.78f);
}
