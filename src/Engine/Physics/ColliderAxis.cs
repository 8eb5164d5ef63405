using System.Numerics;

namespace Engine;

/// <summary>The local axis along which a capsule or cylinder collider points.</summary>
public enum ColliderAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

internal static class ColliderAxisMath
{
    public static Vector3 Unit(this ColliderAxis axis) => axis switch
    {
        ColliderAxis.X => Vector3.UnitX,
        ColliderAxis.Z => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    /// <summary>The rotation that turns the physics library's y-aligned round shapes onto the axis.</summary>
    public static Quaternion FromY(this ColliderAxis axis) => axis switch
    {
        ColliderAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        ColliderAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>Scale along the axis, and the larger of the two scales across it.</summary>
    public static (float Along, float Across) SplitScale(this ColliderAxis axis, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        return axis switch
        {
            ColliderAxis.X => (s.X, Math.Max(s.Y, s.Z)),
            ColliderAxis.Z => (s.Z, Math.Max(s.X, s.Y)),
            _ => (s.Y, Math.Max(s.X, s.Z)),
        };
    }
}
