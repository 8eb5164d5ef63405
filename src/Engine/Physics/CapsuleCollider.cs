/*
 * Treats a capsule as a straight segment thickened by a radius. WorldSize turns the stored sizes
 * and a scale into that radius and segment length, and shape building, the point test and the
 * bounds all start from it. Each size setter stores its value before calling ShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A capsule of total <see cref="Height"/> (caps included) along <see cref="Direction"/>. The radius scales
/// with the larger scale across the axis, the height with the scale along it.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private const float MinRadius = 1e-4f;
    private float _radius = 0.5f;
    private float _height = 2f;
    private ColliderAxis _direction = ColliderAxis.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    public ColliderAxis Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    /// <summary>World radius and the length of the straight part between the caps.</summary>
    private (float Radius, float Length) WorldSize(Vector3 scale)
    {
        var (along, across) = _direction.SplitScale(scale);
        var radius = Math.Max(MinRadius, MathF.Abs(_radius) * across);
        var height = MathF.Abs(_height) * along;
        // Height includes both caps: radius 0.5 and height 2 at scale 1 leave a straight part of
        // 1. A height below twice the radius gives 0, which makes a sphere.
        return (radius, Math.Max(0f, height - 2f * radius));
    }

    internal override void BuildShapes(in ShapeFrame frame, Vector3 shift, List<RigidBodyShape> into)
    {
        var (radius, length) = WorldSize(frame.Scale);
        var capsule = new CapsuleShape(radius, length);
        // The capsule is built along y, so FromY turns it onto the chosen axis first and the
        // frame's rotation follows. Scale is already in the radius and length, so the matrix holds
        // rotation only.
        var rotation = Matrix4x4.CreateFromQuaternion(frame.Rotation * _direction.FromY());
        var translation = frame.PointToBody(Center) - shift;
        into.Add(new ColliderShape(this, capsule, translation.ToJitter(), JitterConvert.LinearToJitter(rotation)));
    }

    public override bool ContainsPoint(Vector3 worldPoint)
    {
        var (radius, length) = WorldSize(Transform.LossyScale);
        var center = Transform.TransformPoint(Center);
        // Half the straight length, because the segment runs both ways from the centre.
        var axis = Vector3.Transform(_direction.Unit(), Transform.Rotation) * (length * 0.5f);
        return DistanceToSegment(worldPoint, center - axis, center + axis) <= radius + 1e-5f;
    }

    private protected override Bounds ComputeWorldBounds(in Matrix4x4 localToWorld)
    {
        var (radius, length) = WorldSize(Transform.LossyScale);
        var center = Vector3.Transform(Center, localToWorld);
        var axis = Vector3.Transform(_direction.Unit(), Transform.Rotation) * (length * 0.5f);
        // The box must cover a sphere of this radius at both segment ends, which takes in the
        // caps.
        return SweptSphereBounds(center - axis, center + axis, radius);
    }
}
