/*
 * Models a cylinder by radius, height and axis, and derives from them a physics shape, a
 * containment test and a world box. Each setter stores its value as given and marks a registered
 * collider dirty in its physics world. All sizes pass through WorldSize, fed by the frame's scale
 * when building and by the transform's lossy scale in the two queries.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A solid cylinder of <see cref="Height"/> along <see cref="Direction"/>. The radius scales with the larger
/// scale across the axis, the height with the scale along it.
/// </summary>
public sealed class CylinderCollider : Collider
{
    private const float MinSize = 1e-4f;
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

    /// <summary>
    /// Signs are dropped and both results floored at MinSize, so a zero scale still gives a
    /// positive size. Along Y, radius 0.5 and height 2 at scale (2, 3, -4) give radius 2 and height
    /// 6.
    /// </summary>
    private (float Radius, float Height) WorldSize(Vector3 scale)
    {
        var (along, across) = _direction.SplitScale(scale);
        return (Math.Max(MinSize, MathF.Abs(_radius) * across), Math.Max(MinSize, MathF.Abs(_height) * along));
    }

    internal override void BuildShapes(in ShapeFrame frame, Vector3 shift, List<RigidBodyShape> into)
    {
        var (radius, height) = WorldSize(frame.Scale);
        var cylinder = new CylinderShape(height, radius);
        // The right-hand rotation applies first: the y-aligned cylinder turns onto its axis, then
        // into the body frame.
        var rotation = Matrix4x4.CreateFromQuaternion(frame.Rotation * _direction.FromY());
        var translation = frame.PointToBody(Center) - shift;
        into.Add(new ColliderShape(this, cylinder, translation.ToJitter(), JitterConvert.LinearToJitter(rotation)));
    }

    public override bool ContainsPoint(Vector3 worldPoint)
    {
        var (radius, height) = WorldSize(Transform.LossyScale);
        var offset = worldPoint - Transform.TransformPoint(Center);
        var axis = Vector3.Normalize(Vector3.Transform(_direction.Unit(), Transform.Rotation));
        var along = Vector3.Dot(offset, axis);
        var across = (offset - axis * along).Length();
        // Height is halved because offset starts at the centre; the small tolerance counts surface
        // points as inside despite rounding.
        return MathF.Abs(along) <= height * 0.5f + 1e-5f && across <= radius + 1e-5f;
    }

    private protected override Bounds ComputeWorldBounds(in Matrix4x4 localToWorld)
    {
        var (radius, height) = WorldSize(Transform.LossyScale);
        var center = Vector3.Transform(Center, localToWorld);
        var n = Vector3.Normalize(Vector3.Transform(_direction.Unit(), Transform.Rotation));
        // A disc of radius r with normal n reaches r·sqrt(1 − n_i²) along world axis i.
        var disc = new Vector3(
            radius * MathF.Sqrt(MathF.Max(0f, 1f - n.X * n.X)),
            radius * MathF.Sqrt(MathF.Max(0f, 1f - n.Y * n.Y)),
            radius * MathF.Sqrt(MathF.Max(0f, 1f - n.Z * n.Z)));
        // Upright with radius 0.5 and height 2, n is (0, 1, 0) and the extents are (0.5, 1, 0.5).
        var extents = Vector3.Abs(n) * (height * 0.5f) + disc;
        return new Bounds { Center = center, Extents = extents };
    }
}
