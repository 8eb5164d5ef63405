using System.Numerics;

namespace Engine;

/// <summary>
/// Clips everything below it to its rectangle: descendants draw, and take pointer events, only inside it. The
/// rectangle is taken in screen space (its axis-aligned bounds), so masks under rotation clip to their bounds.
/// Nested masks clip to the intersection.
/// </summary>
public sealed class RectMask2D : Behaviour
{
    /// <summary>The mask's rectangle in screen pixels (the bounds of its world corners).</summary>
    public Rect ScreenRect()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        GameObject.GetOrAddRectTransform().GetWorldCorners(corners);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, new Vector2(c.X, c.Y));
            max = Vector2.Max(max, new Vector2(c.X, c.Y));
        }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>The overlap of two rectangles (empty, with zero size, when they do not meet).</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.XMin, b.XMin);
        var yMin = MathF.Max(a.YMin, b.YMin);
        var xMax = MathF.Max(xMin, MathF.Min(a.XMax, b.XMax));
        var yMax = MathF.Max(yMin, MathF.Min(a.YMax, b.YMax));
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }
}
