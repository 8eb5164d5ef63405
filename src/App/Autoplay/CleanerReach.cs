using System.Numerics;
using Engine;

namespace App.Autoplay;

/// <summary>
/// The vacuum cleaner's shape as the scripted player judges it: how far its body reaches, where its nozzle and
/// cleaning plane sit, and where on the ground it may go.
/// </summary>
internal static class CleanerReach
{
    /// <summary>How far the cleaner's solid body reaches from its middle, in the ground plane.</summary>
    public static float BodyRadius(VacuumCleanerController cleaner) => BodyRadius(cleaner.GameObject);

    /// <summary>How far the solid parts under <paramref name="root"/> reach from its middle, in the ground plane.</summary>
    public static float BodyRadius(GameObject root)
    {
        var origin = root.Transform.Position;
        var radius = 0.2f;
        foreach (var collider in root.GetComponentsInChildren<Collider>())
        {
            if (collider.IsTrigger || !collider.Enabled)
                continue;
            var b = collider.Bounds;
            float reach;
            if (StandsRound(collider))
            {
                // A round footprint reaches its radius past its middle every way, not out to its bounds' corners.
                var cx = b.Center.X - origin.X;
                var cz = b.Center.Z - origin.Z;
                reach = MathF.Sqrt(cx * cx + cz * cz) + MathF.Max(b.Extents.X, b.Extents.Z);
            }
            else
            {
                var dx = MathF.Max(MathF.Abs(b.Min.X - origin.X), MathF.Abs(b.Max.X - origin.X));
                var dz = MathF.Max(MathF.Abs(b.Min.Z - origin.Z), MathF.Abs(b.Max.Z - origin.Z));
                reach = MathF.Sqrt(dx * dx + dz * dz);
            }
            radius = MathF.Max(radius, MathF.Min(reach, 0.8f));
        }
        return radius;
    }

    /// <summary>A sphere, or a cylinder or capsule standing upright: its ground footprint is a disc.</summary>
    private static bool StandsRound(Collider collider) => collider switch
    {
        SphereCollider => true,
        AxialCollider axial => MathF.Abs(Vector3.Transform(axial.Direction switch { ColliderAxis.X => Vector3.UnitX, ColliderAxis.Z => Vector3.UnitZ, _ => Vector3.UnitY }, axial.Transform.Rotation).Y) > 0.999f,
        _ => false,
    };

    /// <summary>How far the cleaner's solid body reaches sideways from its middle (it faces where it goes).</summary>
    public static float SideReach(VacuumCleanerController cleaner)
    {
        var origin = cleaner.Transform.Position;
        var toLocal = Quaternion.Inverse(cleaner.Transform.Rotation);
        var reach = 0.2f;
        foreach (var collider in cleaner.GetComponentsInChildren<Collider>())
        {
            // The nozzle's walls count though they are still off: they come on with cleaning, a frame after this.
            if (collider.IsTrigger)
                continue;
            var b = collider.Bounds;
            foreach (var x in (ReadOnlySpan<float>)[b.Min.X, b.Max.X])
            {
                foreach (var z in (ReadOnlySpan<float>)[b.Min.Z, b.Max.Z])
                    reach = MathF.Max(reach, MathF.Abs(Vector3.Transform(new Vector3(x - origin.X, 0f, z - origin.Z), toLocal).X));
            }
        }
        return MathF.Min(reach, 0.8f);
    }

    /// <summary>From the cleaner's middle to the middle of the nozzle that swallows the items.</summary>
    public static Vector3 MouthOffset(VacuumCleanerController cleaner) =>
        cleaner.CurrentSkin?.NozzleCollider is { } nozzle ? (nozzle.Bounds.Center - cleaner.Transform.Position) with { Y = 0f } : NozzleOffset(cleaner);

    /// <summary>From the cleaner's middle to the middle of its cleaning plane.</summary>
    public static Vector3 NozzleOffset(VacuumCleanerController cleaner) =>
        (cleaner.CleaningPlaneBounds.Center - cleaner.Transform.Position) with { Y = 0f };

    /// <summary>A ground point moved into the area the cleaner may go (narrower near the camera).</summary>
    public static Vector3 Clamp(Vector3 p, VacuumCleanerController cleaner) => cleaner.ClampToRange(p) with { Y = 0f };

    /// <summary>The square of the ground distance from a point to a footprint (0 inside it).</summary>
    public static float GroundDistanceSquared(Vector3 p, Bounds footprint)
    {
        var nearest = Vector3.Clamp(p, footprint.Min, footprint.Max);
        var dx = p.X - nearest.X;
        var dz = p.Z - nearest.Z;
        return dx * dx + dz * dz;
    }
}
