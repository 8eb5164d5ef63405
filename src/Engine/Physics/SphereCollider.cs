/*
 * Turns a centre and radius into one physics sphere, its world bounds and a containment test, all
 * sized through WorldRadius so they agree under uneven scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>A sphere around <see cref="Collider.Center"/>; its radius grows with the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private const float MinRadius = 1e-4f;
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// The largest axis scale wins because the shape stays a sphere: radius 0.5 at scale (1, 2, 3)
    /// gives 1.5. The floor keeps a zero radius or scale from giving an empty shape.
    /// </summary>
    private float WorldRadius(Vector3 scale) =>
        Math.Max(MinRadius, MathF.Abs(_radius) * MaxAbs(scale.X, MaxAbs(scale.Y, scale.Z)));

    internal override void BuildShapes(in ShapeFrame frame, Vector3 shift, List<RigidBodyShape> into)
    {
        var sphere = new SphereShape(WorldRadius(frame.Scale));
        var translation = frame.PointToBody(Center) - shift;
        // Identity suffices because turning a sphere about its centre changes nothing.
        into.Add(new ColliderShape(this, sphere, translation.ToJitter(), JMatrix.Identity));
    }

    /// <summary>
    /// Must hold before RefitShapes, which casts Shapes[0] unchecked.
    /// </summary>
    internal override bool CanRefitShapes => Shapes is [ColliderShape { OriginalShape: SphereShape }];

    internal override void RefitShapes(in ShapeFrame frame)
    {
        var placed = (ColliderShape)Shapes[0];
        ((SphereShape)placed.OriginalShape).Radius = WorldRadius(frame.Scale);
        placed.Translation = frame.PointToBody(Center).ToJitter();
    }

    /// <summary>
    /// The small tolerance counts surface points as inside despite rounding.
    /// </summary>
    public override bool ContainsPoint(Vector3 worldPoint) =>
        Vector3.Distance(worldPoint, Transform.TransformPoint(Center)) <= WorldRadius(Transform.LossyScale) + 1e-5f;

    private protected override Bounds ComputeWorldBounds(in Matrix4x4 localToWorld)
    {
        var r = WorldRadius(Transform.LossyScale);
        return new Bounds(Vector3.Transform(Center, localToWorld), new Vector3(2f * r));
    }
}
