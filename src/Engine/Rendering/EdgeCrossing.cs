namespace Engine;

/// <summary>
/// Where an edge a→b (interior on its left, y up) crosses each row: the texels on the inner side of it. Going up
/// it bounds the row on the right, going down on the left; a horizontal edge keeps or drops whole rows.
/// </summary>
internal readonly struct EdgeCrossing
{
    private readonly float _ax;
    private readonly float _ay;
    private readonly float _dxPerDy;
    private readonly int _kind; // 1: bounds on the left, -1: on the right, 0: horizontal
    private readonly bool _keepsRowsBelow;

    public EdgeCrossing(float ax, float ay, float bx, float by)
    {
        _ax = ax;
        _ay = ay;
        var dy = by - ay;
        _kind = dy < 0f ? 1 : dy > 0f ? -1 : 0;
        _dxPerDy = dy != 0f ? (bx - ax) / dy : 0f;
        _keepsRowsBelow = bx < ax; // a horizontal edge going left has the interior below it
    }

    /// <summary>Horizontal (it keeps or drops whole rows) or vertical (it bounds every row at the same column).</summary>
    public bool IsAxisAligned => _kind == 0 || (_dxPerDy == 0f && float.IsFinite(_ax) && float.IsFinite(_ay));

    public bool IsHorizontal => _kind == 0;

    /// <summary>Whether a horizontal edge drops the row centred at <paramref name="cy"/>.</summary>
    public bool Drops(float cy) => _keepsRowsBelow ? cy > _ay : cy < _ay;

    public void Bound(float cy, ref float lo, ref float hi)
    {
        if (_kind == 0)
        {
            if (Drops(cy))
                lo = float.MaxValue;
            return;
        }
        var cross = _ax + _dxPerDy * (cy - _ay) - 0.5f;
        if (_kind > 0)
            lo = MathF.Max(lo, cross);
        else
            hi = MathF.Min(hi, cross);
    }
}
