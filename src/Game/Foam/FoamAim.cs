using System.Numerics;

/// <summary>
/// The arc of a foam bubble: where a shot lands, and how to shoot so it lands on a given point. Foam is lobbed: the
/// nearer the point, the steeper and softer the shot, so bubbles come down almost on the spot instead of skidding
/// on; a far point gets a flatter, harder shot. The speed is solved for the elevation.
/// </summary>
public static class FoamAim
{
    /// <summary>Elevation (degrees) of a shot at a point right in front of the nozzle.</summary>
    public const float NearElevation = 60f;

    /// <summary>Elevation (degrees) of a shot at <see cref="FarDistance"/> or more.</summary>
    public const float FarElevation = 45f;

    /// <summary>Horizontal distance (world units) from which shots keep <see cref="FarElevation"/>.</summary>
    public const float FarDistance = 7f;

    /// <summary>
    /// The elevation (degrees, up positive) and speed that carry a bubble launched at <paramref name="from"/> under
    /// <paramref name="gravity"/> (downward acceleration) to <paramref name="target"/>; <paramref name="fallback"/>
    /// is the speed for a point the arc cannot be solved for (under the nozzle).
    /// </summary>
    public static (float Elevation, float Speed) Solve(Vector3 from, Vector3 target, float gravity, float fallback)
    {
        var d = MathF.Sqrt((target.X - from.X) * (target.X - from.X) + (target.Z - from.Z) * (target.Z - from.Z));
        var elevation = NearElevation + (FarElevation - NearElevation) * Math.Clamp(d / FarDistance, 0f, 1f);
        if (d < 1e-4f || gravity <= 0f)
            return (elevation, fallback);
        return (elevation, SpeedFor(elevation, d, from.Y - target.Y, gravity, fallback));
    }

    /// <summary>The speed that carries a shot at <paramref name="elevation"/> across <paramref name="distance"/> while it drops by <paramref name="drop"/>.</summary>
    private static float SpeedFor(float elevation, float distance, float drop, float gravity, float fallback)
    {
        var theta = elevation * (MathF.PI / 180f);
        var cos = MathF.Cos(theta);
        var rise = drop + distance * MathF.Tan(theta);
        if (rise <= 1e-4f || cos <= 1e-4f)
            return fallback;
        return MathF.Sqrt(gravity * distance * distance / (2f * cos * cos * rise));
    }

    /// <summary>Where a shot from <paramref name="from"/> along <paramref name="direction"/> at <paramref name="speed"/> comes down to <paramref name="height"/>.</summary>
    public static Vector3 Landing(Vector3 from, Vector3 direction, float speed, float gravity, float height)
    {
        var velocity = Vector3.Normalize(direction) * speed;
        var drop = from.Y - height;
        var t = gravity > 0f
            ? (velocity.Y + MathF.Sqrt(MathF.Max(0f, velocity.Y * velocity.Y + 2f * gravity * drop))) / gravity
            : 0f;
        return new Vector3(from.X + velocity.X * t, height, from.Z + velocity.Z * t);
    }
}
