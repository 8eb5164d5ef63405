/*
 * Supplies the cylinder's physics shape, point test and world box. All three take radius and
 * height from WorldSize, so they agree for a given scale. BuildShapes makes a new shape, while
 * RefitShapes resizes the existing one in place and needs CanRefitShapes to hold first.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A solid cylinder of <see cref="AxialCollider.Height"/> along <see cref="AxialCollider.Direction"/>.</summary>
public sealed class CylinderCollider : AxialCollider
{
    private (float Radius, float Height) WorldSize(Vector3 scale)
    {
        var (radius, height) = ScaledSize(scale);
        // Only the height is floored at MinSize here; the radius passes through as ScaledSize
        // returns it.
        return (radius, Math.Max(MinSize, height));
    }

    internal override void BuildShapes(in ShapeFrame frame, Vector3 shift, List<RigidBodyShape> into)
    {
        var (radius, height) = WorldSize(frame.Scale);
        AddAlongAxis(new CylinderShape(height, radius), frame, shift, into);
    }

    internal override bool CanRefitShapes => Shapes is [ColliderShape { OriginalShape: CylinderShape }];

    internal override void RefitShapes(in ShapeFrame frame)
    {
        // Index and casts rely on CanRefitShapes having matched exactly one placed shape wrapping
        // a CylinderShape.
        var placed = (ColliderShape)Shapes[0];
        var cylinder = (CylinderShape)placed.OriginalShape;
        var (radius, height) = WorldSize(frame.Scale);
        cylinder.Height = height;
        cylinder.Radius = radius;
        PlaceAlongAxis(placed, frame);
    }

    public override bool ContainsPoint(Vector3 worldPoint)
    {
        var (radius, height) = WorldSize(Transform.LossyScale);
        var offset = worldPoint - Transform.TransformPoint(Center);
        var axis = Vector3.Normalize(WorldAxis());
        // With a unit axis the dot product is the signed distance from the centre, and removing
        // that part leaves the radial offset.
        var along = Vector3.Dot(offset, axis);
        var across = (offset - axis * along).Length();
        return MathF.Abs(along) <= height * 0.5f + 1e-5f && across <= radius + 1e-5f;
    }

    private protected override Bounds ComputeWorldBounds(in Matrix4x4 localToWorld)
    {
        var (radius, height) = WorldSize(Transform.LossyScale);
        var center = Vector3.Transform(Center, localToWorld);
        var n = Vector3.Normalize(WorldAxis());
        // A disc of radius r with normal n reaches r·sqrt(1 − n_i²) along world axis i.
        var disc = new Vector3(
            radius * MathF.Sqrt(MathF.Max(0f, 1f - n.X * n.X)),
            radius * MathF.Sqrt(MathF.Max(0f, 1f - n.Y * n.Y)),
            radius * MathF.Sqrt(MathF.Max(0f, 1f - n.Z * n.Z)));
        // Upright, n = (0, 1, 0), with radius 0.5 and height 2: disc is (0.5, 0, 0.5) and extents
        // are (0.5, 1, 0.5).
        var extents = Vector3.Abs(n) * (height * 0.5f) + disc;
        return new Bounds { Center = center, Extents = extents };
    }
}
