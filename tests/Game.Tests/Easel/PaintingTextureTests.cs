/*
 * Checks painting on a sprite sheet: which texels a point colours, how they are counted and how a
 * drag is split into points. Sheet builds a sheet of 100 x 100 texels over one world unit, so 0.01
 * units is one texel. One test goes through the pointer and a frame, while the others call
 * ChangeTexture or DragTo directly with sheet coordinates. Painted reads the texture back to find
 * the coloured texels.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Easel;

public class PaintingTextureTests
{
    private static readonly Color _paint = new(0.91f, 0.45f, 0.36f, 1f);

    /// <summary>A 100 x 100 sprite (1 world unit) at the origin with a collider, painted with a given radius.</summary>
    private static PaintingTexture Sheet(Func<int, int, byte> opacity, int radius)
    {
        var texture = new Texture2D(100, 100);
        for (var y = 0; y < 100; y++)
        {
            for (var x = 0; x < 100; x++)
                texture.SetPixel32(x, y, new Color32(255, 255, 255, opacity(x, y)));
        }
        texture.Apply();
        // Inactive until the sprite, collider and painting component are all there, so the
        // component is not activated on an unfinished sheet.
        var go = new GameObject("Sheet", active: false);
        go.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(texture, 100f);
        go.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 0.02f) });
        var painting = go.AddComponent(new PaintingTexture { _radius = radius, _paintColor = _paint });
        go.SetActive(true);
        return painting;
    }

    private static List<(int X, int Y)> Painted(PaintingTexture painting)
    {
        var texture = painting.PaintedTexture!;
        var found = new List<(int, int)>();
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
            {
                // An exact match after rounding to bytes. The sheets start out white, so an
                // unpainted texel cannot be mistaken for paint.
                if (texture.GetPixel32(x, y) == (Color32)_paint)
                    found.Add((x, y));
            }
        }
        return found;
    }

    [Fact]
    public void A_press_on_the_sheet_paints_at_most_the_disc_of_the_radius_inside_its_half_open_square()
    {
        using var world = new EaselWorld();
        var painting = Sheet((_, _) => 255, radius: 10);
        var screen = world.Camera.WorldToScreenPoint(Vector3.Zero);

        world.Pointer.Press(new Vector2(screen.X, screen.Y));
        world.Loop.RunFrame();

        // The centre (0, 0) is texel round(100 / 1 * 0.5) - 1 = 49.
        var painted = Painted(painting);
        Assert.NotEmpty(painted);
        Assert.All(painted, p =>
        {
            // The square runs from 49 - 10 = 39 up to, but not including, 49 + 10 = 59.
            Assert.InRange(p.X, 39, 58);
            Assert.InRange(p.Y, 39, 58);
            Assert.True((p.X - 49) * (p.X - 49) + (p.Y - 49) * (p.Y - 49) <= 100, $"{p} is outside the disc");
        });
        // These two texels are exactly 10 from the centre, so the disc includes its rim.
        Assert.Contains((39, 49), painted);
        Assert.Contains((49, 39), painted);
        Assert.DoesNotContain(painted, p => p.X == 59 || p.Y == 59); // the square's far edge is left out
        Assert.Equal(painted.Count, painting.CurrentResultPixels);
        Assert.Equal(100 * 100, painting.CountResultPixels);
    }

    [Fact]
    public void A_press_on_a_clear_part_farther_than_the_radius_from_anything_visible_paints_nothing()
    {
        using var world = new EaselWorld();
        // Only a small square in the top-right corner is visible.
        var painting = Sheet((x, y) => (byte)(x >= 80 && y >= 80 ? 255 : 0), radius: 6);

        // The centre is texel round(100 * 0.2) - 1 = 19, far from the visible corner that starts
        // at 80.
        painting.ChangeTexture(new Vector2(-0.3f, -0.3f));
        painting.ChangeTexture(new Vector2(0.2f, 0.2f)); // 69: its square reaches texel 74, still clear

        Assert.Empty(Painted(painting));
        Assert.Equal(0, painting.CurrentResultPixels);

        painting.ChangeTexture(new Vector2(0.26f, 0.26f)); // 75: the square reaches texel 80
        Assert.NotEmpty(Painted(painting));
    }

    [Fact]
    public void A_fast_drag_of_half_a_unit_paints_seven_evenly_spaced_points()
    {
        using var world = new EaselWorld();
        var painting = Sheet((_, _) => 255, radius: 2);
        painting.ChangeTexture(new Vector2(-0.3f, 0f));
        // The count for one undisturbed point, used below as the unit for the whole drag. The
        // drag's first point falls on this same spot and is counted again, so the total is 1 + 7 =
        // 8 units.
        var perPoint = painting.CurrentResultPixels;
        Assert.True(perPoint > 0);

        painting.lastPoint = new Vector2(-0.3f, 0f);
        painting.DragTo(new Vector2(0.2f, 0f));

        // n = 0.5 / 0.08 = 6.25: points b / n of the way for b = 0 .. 6, eight texels apart, none overlapping.
        Assert.Equal(perPoint * 8, painting.CurrentResultPixels);
        // The last point is at -0.3 + 0.48 = 0.18, short of the finger at 0.2. lastPoint still
        // moves to the finger, so the next drag starts there.
        Assert.Equal(-0.3f + 0.5f * 6 / 6.25f, painting.LastPaintedPosition.X, 4);
        Assert.Equal(new Vector2(0.2f, 0f), painting.lastPoint);
        var columns = Painted(painting).Select(p => p.X).Distinct().Order().ToList();
        // The expected centre columns are 19, 27, 35 and so on up to 67, from the same texel
        // formula as for a press.
        var centres = Enumerable.Range(0, 7).Select(b => (int)Math.Round(100 * (0.2 + 0.08 * b), MidpointRounding.ToEven) - 1).ToList();
        Assert.All(centres, c => Assert.Contains(c, columns));
    }

    [Fact]
    public void A_short_drag_paints_once_where_the_finger_is()
    {
        using var world = new EaselWorld();
        var painting = Sheet((_, _) => 255, radius: 2);
        painting.lastPoint = new Vector2(0f, 0f);

        // 0.05 is less than the 0.08 spacing, so there is a single point, at the finger and not at
        // the start.
        painting.DragTo(new Vector2(0.05f, 0f));

        Assert.Equal(new Vector2(0.05f, 0f), painting.LastPaintedPosition);
        // The centre is round(100 * 0.55) - 1 = 54, and radius 2 gives columns 52 to 55 with the
        // far edge left out.
        Assert.All(Painted(painting), p => Assert.InRange(p.X, 52, 55));
    }
}
