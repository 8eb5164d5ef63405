using System.Numerics;

namespace Engine;

/// <summary>
/// Conversions between screen points, canvas rectangles and the 3D world. Screen points are pixels with
/// (0, 0) at the bottom left; UI world space is the same for screen-space canvases.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of a rectangle's local plane under a screen point (looking straight along z). False when the
    /// rectangle is seen edge-on.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        var m = rect.LocalToWorld;
        // world.xy = x * row1.xy + y * row2.xy + row4.xy: solve the 2x2 system.
        var ax = m.M11;
        var ay = m.M12;
        var bx = m.M21;
        var by = m.M22;
        var det = ax * by - bx * ay;
        if (MathF.Abs(det) < 1e-12f)
        {
            localPoint = default;
            return false;
        }
        var px = screenPoint.X - m.M41;
        var py = screenPoint.Y - m.M42;
        localPoint = new Vector2((px * by - bx * py) / det, (ax * py - px * ay) / det);
        return true;
    }

    /// <summary>The world point on the rectangle's plane under a screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector3 worldPoint)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local))
        {
            worldPoint = default;
            return false;
        }
        worldPoint = Vector3.Transform(new Vector3(local, 0f), rect.Transform.LocalToWorldMatrix);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.Rect.Contains(local);

    /// <summary>The screen point of a UI world point (identity in x and y for screen-space canvases).</summary>
    public static Vector2 WorldToScreenPoint(Vector3 uiWorldPoint) => new(uiWorldPoint.X, uiWorldPoint.Y);

    /// <summary>The screen point of a 3D world point seen by a camera.</summary>
    public static Vector2 WorldToScreenPoint(Camera camera, Vector3 worldPoint)
    {
        var s = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Where a 3D world point seen by a camera lies in a rectangle's local space (for example the canvas's), so UI
    /// can be placed over scene objects. False when the point is behind the camera.
    /// </summary>
    public static bool WorldToLocalPointInRectangle(Camera camera, Vector3 worldPoint, RectTransform rect, out Vector2 localPoint)
    {
        var s = camera.WorldToScreenPoint(worldPoint);
        if (!(s.Z > 0) || !float.IsFinite(s.X) || !float.IsFinite(s.Y))
        {
            localPoint = default;
            return false;
        }
        return ScreenPointToLocalPointInRectangle(rect, new Vector2(s.X, s.Y), out localPoint);
    }

    /// <summary>The anchored position that puts an element's pivot at a screen point.</summary>
    public static Vector2 ScreenPointToAnchoredPosition(RectTransform element, Vector2 screenPoint)
    {
        var parent = element.ParentRect;
        if (parent is null)
            return screenPoint;
        ScreenPointToLocalPointInRectangle(parent, screenPoint, out var local);
        var r = parent.Rect;
        var anchorReference = r.PointAt(element.AnchorMin + (element.AnchorMax - element.AnchorMin) * element.Pivot);
        return local - anchorReference;
    }
}
