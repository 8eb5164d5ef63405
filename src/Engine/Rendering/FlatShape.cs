namespace Engine;

/// <summary>
/// An opaque convex triangle or quad of one colour, clipped to the rows and columns being drawn: on each row it
/// covers one run of texels, so it can be painted into a scratch image or written straight into a target row.
/// </summary>
internal readonly struct FlatShape
{
    /// <summary>How far (in texels) runs reach past an edge, so shapes sharing it leave no gap.</summary>
    internal const float SpanEpsilon = 1e-3f;

    private readonly EdgeCrossing _e0;
    private readonly EdgeCrossing _e1;
    private readonly EdgeCrossing _e2;
    private readonly EdgeCrossing _e3;
    private readonly bool _quad;

    // A rectangle aligned with the texel grid covers the same run on every row it keeps: computed once.
    private readonly bool _sameRuns;
    private readonly bool _hasRun;
    private readonly int _lo;
    private readonly int _hi;

    public FlatShape(in EdgeCrossing e0, in EdgeCrossing e1, in EdgeCrossing e2, int minX, int maxX, int minY, int maxY, Color32 color)
        : this(e0, e1, e2, default, false, minX, maxX, minY, maxY, color)
    {
    }

    public FlatShape(in EdgeCrossing e0, in EdgeCrossing e1, in EdgeCrossing e2, in EdgeCrossing e3, int minX, int maxX, int minY, int maxY, Color32 color)
        : this(e0, e1, e2, e3, true, minX, maxX, minY, maxY, color)
    {
    }

    private FlatShape(in EdgeCrossing e0, in EdgeCrossing e1, in EdgeCrossing e2, in EdgeCrossing e3, bool quad, int minX, int maxX, int minY, int maxY, Color32 color)
    {
        _e0 = e0;
        _e1 = e1;
        _e2 = e2;
        _e3 = e3;
        _quad = quad;
        MinX = minX;
        MaxX = maxX;
        MinY = minY;
        MaxY = maxY;
        Color = color;
        _sameRuns = e0.IsAxisAligned && e1.IsAxisAligned && e2.IsAxisAligned && (!quad || e3.IsAxisAligned);
        if (_sameRuns)
        {
            // Vertical edges cross every row at the same column; horizontal ones only keep or drop rows (tested per row).
            float lof = minX, hif = maxX;
            BoundIfVertical(e0, ref lof, ref hif);
            BoundIfVertical(e1, ref lof, ref hif);
            BoundIfVertical(e2, ref lof, ref hif);
            if (quad)
                BoundIfVertical(e3, ref lof, ref hif);
            _hasRun = Finish(lof, hif, minX, maxX, out _lo, out _hi);
        }
    }

    public int MinX { get; }

    public int MaxX { get; }

    public int MinY { get; }

    public int MaxY { get; }

    public Color32 Color { get; }

    /// <summary>The run of texels the shape covers on a row (inclusive); false when none.</summary>
    public bool Span(int py, out int lo, out int hi)
    {
        var cy = py + 0.5f;
        if (_sameRuns)
        {
            lo = _lo;
            hi = _hi;
            return _hasRun && !Drops(_e0, cy) && !Drops(_e1, cy) && !Drops(_e2, cy) && !(_quad && Drops(_e3, cy));
        }
        float lof = MinX, hif = MaxX;
        _e0.Bound(cy, ref lof, ref hif);
        _e1.Bound(cy, ref lof, ref hif);
        _e2.Bound(cy, ref lof, ref hif);
        if (_quad)
            _e3.Bound(cy, ref lof, ref hif);
        return Finish(lof, hif, MinX, MaxX, out lo, out hi);
    }

    private static bool Drops(in EdgeCrossing e, float cy) => e.IsHorizontal && e.Drops(cy);

    private static void BoundIfVertical(in EdgeCrossing e, ref float lo, ref float hi)
    {
        if (!e.IsHorizontal)
            e.Bound(0.5f, ref lo, ref hi);
    }

    /// <summary>The texels whose centres lie between the bounds.</summary>
    private static bool Finish(float lof, float hif, int minX, int maxX, out int lo, out int hi)
    {
        if (lof > hif)
        {
            lo = hi = 0;
            return false;
        }
        // A hair of overlap along shared edges is harmless for opaque texels and leaves no gaps between shapes.
        lo = (int)MathF.Ceiling(MathF.Max(lof - SpanEpsilon, minX));
        hi = (int)MathF.Floor(MathF.Min(hif + SpanEpsilon, maxX));
        return lo <= hi;
    }
}
