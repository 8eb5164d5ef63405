/*
 * Holds the fixed colours that the UI code reads, each unpacked from a 0xRRGGBB number by Hex.
 * Static fields are initialised from top to bottom, so a colour built from others, such as Shadow
 * or Confetti, must stay below the ones it uses.
 */
using Engine;

namespace App.Content.Ui;

/// <summary>The colours of every screen: warm panels, cocoa ink, coral accents, green and gold for rewards.</summary>
internal static class UiPalette
{
    public static readonly Color Cream = Hex(0xFBEEDD);
    public static readonly Color WarmWhite = Hex(0xFFF8EF);
    public static readonly Color Sand = Hex(0xDEC8B4);
    public static readonly Color Cocoa = Hex(0x5A4538);
    public static readonly Color MutedCocoa = Hex(0x8A7262);
    public static readonly Color Coral = Hex(0xE8735C);
    public static readonly Color DeepCoral = Hex(0xC8504A);
    public static readonly Color Leaf = Hex(0x5CBF7A);
    public static readonly Color DeepLeaf = Hex(0x3F9A5C);
    public static readonly Color Gold = Hex(0xFFD35A);
    public static readonly Color DeepGold = Hex(0xE0A93B);
    public static readonly Color Teal = Hex(0x2F8F8A);
    public static readonly Color Navy = Hex(0x2E4A7A);
    public static readonly Color Mustard = Hex(0xE0A93B);
    public static readonly Color Charcoal = Hex(0x3C3A3E);
    public static readonly Color Chrome = Hex(0xC9CED6);
    public static readonly Color Plum = Hex(0x7A4A6E);
    public static readonly Color Rose = Hex(0xE49AA0);
    public static readonly Color Sage = Hex(0x8DAA7E);

    /// <summary>Drop shadows: dark cocoa at about a quarter.</summary>
    public static readonly Color Shadow = Cocoa.WithAlpha(0.28f);

    /// <summary>The dim behind windows.</summary>
    public static readonly Color Dim = Hex(0x3A2A22).WithAlpha(0.55f);

    /// <summary>Confetti colours.</summary>
    public static readonly Color[] Confetti = { Coral, Gold, Leaf, Teal, Rose, Hex(0x6FA8DC), Mustard, WarmWhite };

    /// <summary>
    /// Each cast keeps only the lowest 8 bits: 0xE8735C gives 0xE8 = 232, then 0xE873 cut to 0x73 =
    /// 115, then 0x5C = 92. Bits above the red byte are dropped, so transparency cannot be passed
    /// here and is set with WithAlpha.
    /// </summary>
    public static Color Hex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
