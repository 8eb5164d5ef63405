using System.Numerics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Conversions between the engine's System.Numerics types and the physics library's own. Both use the same
/// quaternion layout and rotation sense; matrices differ (row vectors here, column vectors there).
/// </summary>
internal static class JitterConvert
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The linear (3×3) part of a row-vector matrix as a column-vector matrix.</summary>
    public static JMatrix LinearToJitter(in Matrix4x4 m)
    {
        var j = default(JMatrix);
        j.M11 = m.M11;
        j.M12 = m.M21;
        j.M13 = m.M31;
        j.M21 = m.M12;
        j.M22 = m.M22;
        j.M23 = m.M32;
        j.M31 = m.M13;
        j.M32 = m.M23;
        j.M33 = m.M33;
        return j;
    }

    public static Bounds ToBounds(in JBoundingBox box) => Bounds.FromMinMax(box.Min.ToNumerics(), box.Max.ToNumerics());
}
