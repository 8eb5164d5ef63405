using System.Numerics;
using Engine;

namespace App.Autoplay;

/// <summary>
/// A way round a footprint at a fixed distance from it, as a careful player drives the cleaner past something that
/// must not be touched: side on, close along each face and in arcs round the corners, so that the cleaner's side
/// (where the body reaches least beyond its cleaning plane) passes the thing and turns only a little at a time.
/// </summary>
internal static class SidePass
{
    /// <summary>
    /// Points at most <paramref name="spacing"/> apart round the ground rectangle of <paramref name="footprint"/>
    /// at <paramref name="distance"/> from it, each with its direction of travel, all the way round in one
    /// sense, starting at the middle of the face towards -z.
    /// </summary>
    public static void Loop(Bounds footprint, float distance, float spacing, List<(Vector3 Point, Vector3 Along)> loop)
    {
        loop.Clear();
        var min = new Vector2(footprint.Min.X, footprint.Min.Z);
        var max = new Vector2(footprint.Max.X, footprint.Max.Z);
        // The corners in the order the loop passes them.
        Span<Vector2> corners = stackalloc Vector2[] { new(max.X, min.Y), new(max.X, max.Y), new(min.X, max.Y), new(min.X, min.Y) };
        var start = new Vector2((min.X + max.X) * 0.5f, min.Y);
        var arcSteps = Math.Max(2, (int)MathF.Ceiling(MathF.PI * 0.5f * distance / spacing));
        for (var side = 0; side < 4; side++)
        {
            // Along a face at the distance outwards, then an arc round the corner the face ends at.
            var angle = -MathF.PI * 0.5f + side * MathF.PI * 0.5f;
            var outward = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var along = new Vector2(-outward.Y, outward.X);
            var from = side == 0 ? start : corners[side - 1];
            var to = corners[side];
            var length = Vector2.Dot(to - from, along);
            var steps = Math.Max(1, (int)MathF.Ceiling(length / spacing));
            for (var i = 0; i < steps; i++)
                Add(loop, from + along * (length * i / steps) + outward * distance, along);
            for (var i = 0; i < arcSteps; i++)
            {
                var a = angle + MathF.PI * 0.5f * i / arcSteps;
                var o = new Vector2(MathF.Cos(a), MathF.Sin(a));
                Add(loop, to + o * distance, new Vector2(-o.Y, o.X));
            }
        }
        // Back along the first face to where the loop began.
        var first = start.X - corners[3].X;
        var back = Math.Max(1, (int)MathF.Ceiling(first / spacing));
        for (var i = 0; i < back; i++)
            Add(loop, corners[3] + Vector2.UnitX * (first * i / back) + new Vector2(0f, -distance), Vector2.UnitX);
    }

    private static void Add(List<(Vector3, Vector3)> loop, Vector2 p, Vector2 along) =>
        loop.Add((new Vector3(p.X, 0f, p.Y), new Vector3(along.X, 0f, along.Y)));
}
