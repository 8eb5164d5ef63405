using System.Numerics;
using Engine;
using static App.Content.Ui.Sdf;

namespace App.Content.Ui;

/// <summary>
/// The window's icon, painted in code: a teal carpet with a cream border and medallion, half rolled up, on a rounded
/// coral tile.
/// </summary>
public static class AppIcon
{
    public const int Size = 128;

    /// <summary>The icon's texels in rows top first, as window systems take them.</summary>
    public static Color32[] TexelsTopFirst()
    {
        var bottomFirst = Texels(Size);
        var topFirst = new Color32[bottomFirst.Length];
        for (var y = 0; y < Size; y++)
            Array.Copy(bottomFirst, y * Size, topFirst, (Size - 1 - y) * Size, Size);
        return topFirst;
    }

    /// <summary>The icon painted at <paramref name="size"/> texels square, rows bottom first (for the package's PNGs).</summary>
    public static Color32[] Texels(int size)
    {
        var painter = new IconPainter(size);
        var deepTeal = UiPalette.Hex(0x1F6B67);
        painter.Fill(RoundRect(0.5f, 0.48f, 0.46f, 0.46f, 0.2f), UiPalette.DeepCoral);
        painter.Fill(RoundRect(0.5f, 0.52f, 0.46f, 0.46f, 0.2f), UiPalette.Coral);

        // The flat part of the carpet, its fringe and its pattern.
        for (var i = 0; i < 7; i++)
        {
            var x = 0.27f + i * 0.077f;
            painter.Fill(Capsule(x, 0.17f, x, 0.23f, 0.014f), UiPalette.Cream);
        }
        painter.Fill(RoundRect(0.5f, 0.42f, 0.27f, 0.2f, 0.02f), UiPalette.Teal);
        painter.Stroke(RoundRect(0.5f, 0.42f, 0.225f, 0.155f, 0.01f), 0.022f, UiPalette.Cream);
        painter.Fill(Polygon(0.01f, new Vector2(0.5f, 0.53f), new Vector2(0.6f, 0.42f), new Vector2(0.5f, 0.31f), new Vector2(0.4f, 0.42f)), UiPalette.Cream);
        painter.Fill(Circle(0.5f, 0.42f, 0.035f), UiPalette.Teal);

        // The roll across the top, with the spiral of its end showing on the right.
        painter.Fill(Capsule(0.23f, 0.7f, 0.77f, 0.7f, 0.095f), deepTeal);
        painter.Fill(Capsule(0.23f, 0.72f, 0.77f, 0.72f, 0.07f), UiPalette.Teal);
        painter.Fill(Circle(0.77f, 0.7f, 0.095f), UiPalette.Cream);
        painter.Stroke(Circle(0.77f, 0.7f, 0.062f), 0.02f, UiPalette.Teal);
        painter.Stroke(Circle(0.77f, 0.7f, 0.03f), 0.018f, UiPalette.Teal);

        return painter.ToTexels();
    }
}
