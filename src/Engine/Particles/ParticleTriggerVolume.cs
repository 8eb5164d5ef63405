using System.Numerics;

namespace Engine;

/// <summary>
/// A region particles are tested against: a collider (switched-off colliders and inactive objects contain
/// nothing), or a sphere or box placed in a transform's space (or in world space without one).
/// </summary>
public sealed class ParticleTriggerVolume
{
    private ParticleTriggerVolume(Collider? collider, Transform? space, Vector3 center, float radius, Vector3 boxSize, bool isBox)
    {
        Collider = collider;
        Space = space;
        Center = center;
        Radius = radius;
        BoxSize = boxSize;
        IsBox = isBox;
    }

    public Collider? Collider { get; }

    public Transform? Space { get; }

    public Vector3 Center { get; }

    public float Radius { get; }

    public Vector3 BoxSize { get; }

    public bool IsBox { get; }

    public static ParticleTriggerVolume FromCollider(Collider collider) =>
        new(collider ?? throw new ArgumentNullException(nameof(collider)), null, Vector3.Zero, 0f, Vector3.Zero, false);

    public static ParticleTriggerVolume Sphere(Vector3 center, float radius, Transform? space = null) =>
        new(null, space, center, Math.Max(0f, radius), Vector3.Zero, false);

    public static ParticleTriggerVolume Box(Vector3 center, Vector3 size, Transform? space = null) =>
        new(null, space, center, 0f, Vector3.Abs(size), true);

    /// <summary>
    /// A world box around everything the volume holds now; false when it holds nothing (switched-off collider,
    /// inactive object).
    /// </summary>
    internal bool TryGetWorldBounds(out Bounds bounds)
    {
        const float Margin = 1e-3f; // the shapes' own containment tests allow a little on the surface
        if (Collider is not null)
        {
            var c = Collider;
            if (c == null || !c.Enabled || !c.GameObject.ActiveInHierarchy)
            {
                bounds = default;
                return false;
            }
            bounds = c.Bounds;
            bounds.Expand(Margin);
            return true;
        }
        var space = Space;
        if (space is not null && (space == null || !space.GameObject.ActiveInHierarchy))
        {
            bounds = default;
            return false;
        }
        var local = new Bounds(Center, IsBox ? BoxSize : new Vector3(2f * Radius));
        bounds = space is null ? local : local.Transformed(space.LocalToWorldMatrix);
        bounds.Expand(Margin);
        return true;
    }

    public bool Contains(Vector3 worldPoint)
    {
        if (Collider is not null)
        {
            var c = Collider;
            return c != null && c.Enabled && c.GameObject.ActiveInHierarchy && c.ContainsPoint(worldPoint);
        }
        var space = Space;
        if (space is not null && (space == null || !space.GameObject.ActiveInHierarchy))
            return false;
        var local = space is null ? worldPoint : space.InverseTransformPoint(worldPoint);
        var offset = local - Center;
        if (IsBox)
        {
            var half = BoxSize * 0.5f;
            return MathF.Abs(offset.X) <= half.X && MathF.Abs(offset.Y) <= half.Y && MathF.Abs(offset.Z) <= half.Z;
        }
        return offset.LengthSquared() <= Radius * Radius;
    }
}
