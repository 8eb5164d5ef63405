using System.Numerics;

namespace App.Autoplay;

/// <summary>
/// A way to clean a spot whose plane-middle target lies in an object's room: a short straight run in, at whose end
/// a side or an end of the cleaning plane lies over the spot while the cleaner's middle keeps to free cells. The
/// cleaner turns to face where it goes, so after the run in it faces along it and the plane is where it is planned.
/// </summary>
internal static class EdgeApproach
{
    /// <summary>How far the cleaner runs straight in (it turns with a lag).</summary>
    public const float RunIn = 0.6f;

    /// <summary>How far inside the plane's edges the spot is kept.</summary>
    public const float Inset = 0.1f;

    private const int Headings = 16;
    private const int Offsets = 5;

    /// <summary>
    /// The run in nearest <paramref name="from"/> whose both ends are free cells where <paramref name="mayStand"/>
    /// lets the cleaner's middle go, with the straight way between them clear; null when there is none.
    /// </summary>
    public static (Vector3 RunIn, Vector3 At)? Find(CoverageGrid grid, CleaningPlane plane, Vector3 spot, Vector3 from, Func<Vector3, bool> mayStand)
    {
        var best = float.MaxValue;
        (Vector3, Vector3)? found = null;
        var across = MathF.Max(0f, plane.HalfWidth - Inset);
        var along = MathF.Max(0f, plane.HalfDepth - Inset);
        for (var h = 0; h < Headings; h++)
        {
            var (sin, cos) = MathF.SinCos(h * MathF.Tau / Headings);
            var forward = new Vector3(sin, 0f, cos);
            var right = new Vector3(cos, 0f, -sin);
            for (var i = 0; i < Offsets; i++)
            {
                for (var j = -1; j <= 1; j++)
                {
                    var at = spot - right * (across * (2f * i / (Offsets - 1) - 1f)) - forward * (plane.Forward + along * j);
                    var runIn = at - forward * RunIn;
                    var d = Vector3.DistanceSquared(from, runIn);
                    if (d >= best || !Free(grid, at, mayStand) || !Free(grid, runIn, mayStand) || !grid.IsClear(runIn, at))
                        continue;
                    best = d;
                    found = (runIn, at);
                }
            }
        }
        return found;
    }

    private static bool Free(CoverageGrid grid, Vector3 p, Func<Vector3, bool> mayStand) => mayStand(p) && !grid.IsBlocked(grid.CellAt(p));
}
