using System.Numerics;
using Engine;
using static App.Content.Ui.Sdf;

namespace App.Content.Ui;

/// <summary>
/// Portraits of the four vacuum-cleaner skins, each with its own silhouette and colours: the coral-and-white upright
/// with its tall handle, the charcoal robot disc with its teal light ring, the mustard-and-grey handheld and the
/// navy drum with its chrome band. Each comes in colour and dimmed: the same picture with its colours turned to
/// soft sand tones by their lightness, as the part of the skin bar still to fill, so the coming cleaner shows there.
/// </summary>
internal static class SkinIcons
{
    public const int SkinCount = 4;
    private const int Texels = 400;

    /// <summary>The names of the skins by index.</summary>
    public static readonly string[] Names = { "Upright", "Robot", "Handheld", "Big Drum" };

    // The dimmed portrait's tones: its darkest colours come out as the first, its lightest as the second.
    private static readonly Color _dimShadow = UiPalette.Hex(0x9C8A7E);
    private static readonly Color _dimLight = UiPalette.Hex(0xEADDD0);

    public static Sprite Colour(int skinIndex) => Paint(skinIndex, dimmed: false);

    /// <summary>Paints every skin's portraits now (ahead, off the main thread), so no finish screen waits for one.</summary>
    public static void PaintAll()
    {
        for (var skin = 0; skin < SkinCount; skin++)
        {
            Dimmed(skin);
            Colour(skin);
        }
    }

    /// <summary>The portrait in soft sand tones: every part still there and told apart by its lightness alone.</summary>
    public static Sprite Dimmed(int skinIndex) => Paint(skinIndex, dimmed: true);

    private static Sprite Paint(int skinIndex, bool dimmed)
    {
        var index = Math.Clamp(skinIndex, 0, SkinCount - 1);
        var name = $"Skin{index}{(dimmed ? "Dimmed" : "")}";
        return UiSprites.Icon(name, Texels, p =>
        {
            foreach (var (shape, colour) in Layers(index))
                p.Fill(shape, dimmed ? Dim(colour) : colour);
        });
    }

    private static Color Dim(Color c)
    {
        var lightness = Math.Clamp(0.299f * c.R + 0.587f * c.G + 0.114f * c.B, 0f, 1f);
        return Color.Lerp(_dimShadow, _dimLight, lightness) with { A = c.A };
    }

    private static List<(Func<Vector2, float> Shape, Color Colour)> Layers(int index) => index switch
    {
        0 => Upright(),
        1 => Robot(),
        2 => Handheld(),
        _ => Drum(),
    };

    private static List<(Func<Vector2, float>, Color)> Upright()
    {
        var coral = UiPalette.Coral;
        var deep = UiPalette.DeepCoral;
        var white = UiPalette.WarmWhite;
        var ink = UiPalette.Cocoa;
        return new()
        {
            (Capsule(0.56f, 0.9f, 0.5f, 0.46f, 0.028f), UiPalette.Chrome),
            (Capsule(0.47f, 0.92f, 0.63f, 0.9f, 0.035f), ink),
            (RoundRect(0.5f, 0.36f, 0.16f, 0.2f, 0.08f), coral),
            (RoundRect(0.5f, 0.4f, 0.1f, 0.12f, 0.05f), white),
            (Circle(0.5f, 0.43f, 0.055f), UiPalette.Sand),
            (RoundRect(0.5f, 0.2f, 0.16f, 0.035f, 0.03f), deep),
            (RoundRect(0.5f, 0.13f, 0.3f, 0.055f, 0.05f), ink),
            (Circle(0.3f, 0.11f, 0.035f), UiPalette.MutedCocoa),
            (Circle(0.7f, 0.11f, 0.035f), UiPalette.MutedCocoa),
            (RoundRect(0.5f, 0.13f, 0.24f, 0.012f, 0.01f), coral),
        };
    }

    private static List<(Func<Vector2, float>, Color)> Robot()
    {
        var charcoal = UiPalette.Charcoal;
        var teal = UiPalette.Teal;
        var light = UiPalette.Hex(0x6ED6CF);
        return new()
        {
            (Circle(0.5f, 0.5f, 0.4f), charcoal),
            (Arc(0.5f, 0.5f, 0.37f, 30f, 150f, 0.035f), UiPalette.MutedCocoa),
            (Circle(0.5f, 0.5f, 0.3f), UiPalette.Hex(0x4A474D)),
            (q => MathF.Abs(Vector2.Distance(q, new Vector2(0.5f, 0.5f)) - 0.24f) - 0.022f, light),
            (q => MathF.Abs(Vector2.Distance(q, new Vector2(0.5f, 0.5f)) - 0.24f) - 0.01f, teal),
            (Circle(0.5f, 0.5f, 0.1f), charcoal),
            (Circle(0.5f, 0.5f, 0.045f), light),
            (Circle(0.5f, 0.78f, 0.03f), light),
            (Capsule(0.3f, 0.22f, 0.7f, 0.22f, 0.02f), UiPalette.Hex(0x2A282C)),
        };
    }

    private static List<(Func<Vector2, float>, Color)> Handheld()
    {
        var mustard = UiPalette.Mustard;
        var grey = UiPalette.Hex(0x8E9196);
        var dark = UiPalette.Hex(0x5E6166);
        return new()
        {
            (Capsule(0.42f, 0.42f, 0.14f, 0.1f, 0.045f), grey),
            (RoundRect(0.12f, 0.09f, 0.07f, 0.03f, 0.02f, -20f), dark),
            (Arc(0.7f, 0.58f, 0.16f, -80f, 110f, 0.065f), dark),
            (RoundRect(0.55f, 0.56f, 0.22f, 0.13f, 0.1f, 32f), mustard),
            (Circle(0.43f, 0.47f, 0.11f), UiPalette.Hex(0xD7E3EA)),
            (Circle(0.4f, 0.5f, 0.04f), UiPalette.WarmWhite),
            (RoundRect(0.62f, 0.62f, 0.08f, 0.025f, 0.02f, 32f), UiPalette.Hex(0xB8862B)),
            (Circle(0.76f, 0.72f, 0.035f), dark),
        };
    }

    private static List<(Func<Vector2, float>, Color)> Drum()
    {
        var navy = UiPalette.Navy;
        var lighter = UiPalette.Hex(0x45649A);
        var chrome = UiPalette.Chrome;
        return new()
        {
            (Arc(0.5f, 0.76f, 0.2f, 0f, 180f, 0.045f), UiPalette.Hex(0x8E9196)),
            (Capsule(0.7f, 0.76f, 0.78f, 0.4f, 0.022f), UiPalette.Hex(0x8E9196)),
            (RoundRect(0.5f, 0.42f, 0.25f, 0.28f, 0.1f), navy),
            (RoundRect(0.5f, 0.66f, 0.23f, 0.05f, 0.05f), lighter),
            (RoundRect(0.5f, 0.44f, 0.26f, 0.045f, 0.02f), chrome),
            (RoundRect(0.5f, 0.44f, 0.26f, 0.012f, 0.01f), UiPalette.WarmWhite),
            (Circle(0.5f, 0.66f, 0.035f), chrome),
            (Circle(0.33f, 0.13f, 0.05f), UiPalette.Cocoa),
            (Circle(0.67f, 0.13f, 0.05f), UiPalette.Cocoa),
            (RoundRect(0.36f, 0.28f, 0.04f, 0.06f, 0.02f), lighter),
        };
    }
}
