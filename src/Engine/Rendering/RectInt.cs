namespace Engine;

/// <summary>A rectangle of whole texels or pixels: x from <see cref="X"/> up to (not including) <see cref="XMax"/>.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height)
{
    public static RectInt Empty => default;

    public int XMax => X + Width;

    public int YMax => Y + Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public int Area => IsEmpty ? 0 : Width * Height;

    public static RectInt FromMinMax(int xMin, int yMin, int xMax, int yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>The smallest rectangle holding both; an empty side is ignored.</summary>
    public RectInt Union(RectInt other)
    {
        if (IsEmpty)
            return other.IsEmpty ? Empty : other;
        if (other.IsEmpty)
            return this;
        return FromMinMax(Math.Min(X, other.X), Math.Min(Y, other.Y), Math.Max(XMax, other.XMax), Math.Max(YMax, other.YMax));
    }

    public RectInt Intersect(RectInt other)
    {
        var r = FromMinMax(Math.Max(X, other.X), Math.Max(Y, other.Y), Math.Min(XMax, other.XMax), Math.Min(YMax, other.YMax));
        return r.IsEmpty ? Empty : r;
    }

    public bool Contains(int x, int y) => x >= X && x < XMax && y >= Y && y < YMax;
}
