using System.Numerics;

namespace App.Content.Carpets;

/// <summary>
/// The outline of a carpet lying in the x-z plane around its origin: its box, how wide it is at each z, the signed
/// distance to its edge (negative inside) and a coordinate running along the edge, which the rug patterns use to
/// lay borders that follow the shape.
/// </summary>
internal abstract class CarpetOutline
{
    protected CarpetOutline(float width, float depth)
    {
        Width = width;
        Depth = depth;
    }

    /// <summary>Extent along x.</summary>
    public float Width { get; }

    /// <summary>Extent along z (the direction the carpet rolls).</summary>
    public float Depth { get; }

    /// <summary>Whether the ends along z carry a fringe (woven rugs) rather than only a bound edge.</summary>
    public virtual bool HasFringe => false;

    /// <summary>Half the width at a z in [-Depth/2, Depth/2].</summary>
    public abstract float HalfWidthAt(float z);

    /// <summary>Signed distance from a point to the edge: negative inside.</summary>
    public abstract float Distance(float x, float z);

    /// <summary>A coordinate along the edge nearest to a point, in world units.</summary>
    public abstract float AlongEdge(float x, float z);

    /// <summary>Points of the outline, counter-clockwise seen from above, for colliders.</summary>
    public Vector2[] Polygon(int points)
    {
        var polygon = new Vector2[points];
        for (var i = 0; i < points; i++)
        {
            var t = (float)i / points;
            polygon[i] = PointAt(t);
        }
        return polygon;
    }

    /// <summary>The outline point at a fraction of the way round.</summary>
    protected virtual Vector2 PointAt(float t)
    {
        // Walk the right side up and the left side down.
        var half = Depth * 0.5f;
        if (t < 0.5f)
        {
            var z = -half + Depth * (t * 2f);
            return new Vector2(HalfWidthAt(z), z);
        }
        var zz = half - Depth * ((t - 0.5f) * 2f);
        return new Vector2(-HalfWidthAt(zz), zz);
    }
}

/// <summary>A round carpet.</summary>
internal sealed class CircleOutline : CarpetOutline
{
    public CircleOutline(float radius)
        : base(radius * 2f, radius * 2f) => Radius = radius;

    public float Radius { get; }

    public override float HalfWidthAt(float z) => MathF.Sqrt(MathF.Max(0f, Radius * Radius - z * z));

    public override float Distance(float x, float z) => MathF.Sqrt(x * x + z * z) - Radius;

    public override float AlongEdge(float x, float z) => MathF.Atan2(z, x) * Radius;

    protected override Vector2 PointAt(float t)
    {
        var (s, c) = MathF.SinCos(t * MathF.Tau);
        return new Vector2(c * Radius, s * Radius);
    }
}

/// <summary>A square or oblong carpet, woven with a fringe on its short ends.</summary>
internal sealed class RectOutline : CarpetOutline
{
    public RectOutline(float width, float depth)
        : base(width, depth)
    {
    }

    public override bool HasFringe => true;

    public override float HalfWidthAt(float z) => Width * 0.5f;

    public override float Distance(float x, float z)
    {
        var dx = MathF.Abs(x) - Width * 0.5f;
        var dz = MathF.Abs(z) - Depth * 0.5f;
        var outside = new Vector2(MathF.Max(dx, 0f), MathF.Max(dz, 0f)).Length();
        return outside + MathF.Min(MathF.Max(dx, dz), 0f);
    }

    public override float AlongEdge(float x, float z)
    {
        var dx = Width * 0.5f - MathF.Abs(x);
        var dz = Depth * 0.5f - MathF.Abs(z);
        return dx < dz ? z : x;
    }

    protected override Vector2 PointAt(float t)
    {
        float hw = Width * 0.5f, hd = Depth * 0.5f;
        var corner = (int)(t * 4f) % 4;
        return corner switch
        {
            0 => new Vector2(hw, -hd),
            1 => new Vector2(hw, hd),
            2 => new Vector2(-hw, hd),
            _ => new Vector2(-hw, -hd),
        };
    }
}

/// <summary>An oval carpet: a stadium, straight along z with half-round ends.</summary>
internal sealed class StadiumOutline : CarpetOutline
{
    public StadiumOutline(float width, float straightLength)
        : base(width, straightLength + width) => StraightLength = straightLength;

    public float StraightLength { get; }

    private float Radius => Width * 0.5f;

    public override float HalfWidthAt(float z)
    {
        var beyond = MathF.Max(0f, MathF.Abs(z) - StraightLength * 0.5f);
        return MathF.Sqrt(MathF.Max(0f, Radius * Radius - beyond * beyond));
    }

    public override float Distance(float x, float z)
    {
        var dz = MathF.Max(0f, MathF.Abs(z) - StraightLength * 0.5f);
        return MathF.Sqrt(x * x + dz * dz) - Radius;
    }

    public override float AlongEdge(float x, float z)
    {
        var half = StraightLength * 0.5f;
        if (MathF.Abs(z) <= half)
            return z;
        var cz = z > 0 ? half : -half;
        return cz + MathF.Atan2(z - cz, x) * Radius;
    }

    protected override Vector2 PointAt(float t)
    {
        var (s, c) = MathF.SinCos(t * MathF.Tau);
        var half = StraightLength * 0.5f;
        return new Vector2(c * Radius, s * Radius + (s >= 0 ? half : -half));
    }
}
