/*
 * Reduces radius, height and object scale to a world radius and straight length, which the physics
 * shape, the point test and the bounds all share. Scale goes into those two numbers and the
 * placing matrix only rotates, so the caps stay round under uneven scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A capsule of total <see cref="AxialCollider.Height"/> (caps included) along <see cref="AxialCollider.Direction"/>.
/// </summary>
public sealed class CapsuleCollider : AxialCollider
{
    /// <summary>World radius and the length of the straight part between the caps.</summary>
    private (float Radius, float Length) WorldSize(Vector3 scale)
    {
        var (radius, height) = ScaledSize(scale);
        // Height includes both caps: radius 0.5 and height 2 leave a length of 1. At scale (3, 1,
        // 1) along Y the radius is 1.5, 2 - 3 is negative, and the clamp leaves a sphere.
        return (radius, Math.Max(0f, height - 2f * radius));
    }

    internal override void BuildShapes(in ShapeFrame frame, Vector3 shift, List<RigidBodyShape> into)
    {
        var (radius, length) = WorldSize(frame.Scale);
        AddAlongAxis(new CapsuleShape(radius, length), frame, shift, into);
    }

    internal override bool CanRefitShapes => Shapes is [ColliderShape { OriginalShape: CapsuleShape }];

    internal override void RefitShapes(in ShapeFrame frame)
    {
        var placed = (ColliderShape)Shapes[0];
        var capsule = (CapsuleShape)placed.OriginalShape;
        var (radius, length) = WorldSize(frame.Scale);
        // The dimensions must be rewritten as well as the placement, since the matrix carries no
        // scale.
        capsule.Radius = radius;
        capsule.Length = length;
        PlaceAlongAxis(placed, frame);
    }

    public override bool ContainsPoint(Vector3 worldPoint)
    {
        var (radius, length) = WorldSize(Transform.LossyScale);
        var center = Transform.TransformPoint(Center);
        var axis = WorldAxis() * (length * 0.5f);
        return DistanceToSegment(worldPoint, center - axis, center + axis) <= radius + 1e-5f;
    }

    private protected override Bounds ComputeWorldBounds(in Matrix4x4 localToWorld)
    {
        var (radius, length) = WorldSize(Transform.LossyScale);
        var center = Vector3.Transform(Center, localToWorld);
        var axis = WorldAxis() * (length * 0.5f);
        return SweptSphereBounds(center - axis, center + axis, radius);
    }
}
