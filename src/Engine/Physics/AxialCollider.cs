using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A round collider with a <see cref="Radius"/> and a <see cref="Height"/> along <see cref="Direction"/>. The radius
/// scales with the larger scale across the axis, the height with the scale along it.
/// </summary>
public abstract class AxialCollider : Collider
{
    private protected const float MinSize = 1e-4f;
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

    /// <summary>World radius (never below <see cref="MinSize"/>) and the world height along the axis.</summary>
    private protected (float Radius, float Height) ScaledSize(Vector3 scale)
    {
        var (along, across) = _direction.SplitScale(scale);
        return (Math.Max(MinSize, MathF.Abs(_radius) * across), MathF.Abs(_height) * along);
    }

    /// <summary>The local axis turned into world space by the object's rotation.</summary>
    private protected Vector3 WorldAxis() => Vector3.Transform(_direction.Unit(), Transform.Rotation);

    /// <summary>Adds a y-aligned shape of the physics library, turned onto the axis and placed at the centre.</summary>
    private protected void AddAlongAxis(RigidBodyShape shape, in ShapeFrame frame, Vector3 shift, List<RigidBodyShape> into)
    {
        var rotation = Matrix4x4.CreateFromQuaternion(frame.Rotation * _direction.FromY());
        var translation = frame.PointToBody(Center) - shift;
        into.Add(new ColliderShape(this, shape, translation.ToJitter(), JitterConvert.LinearToJitter(rotation)));
    }

    /// <summary>Places a shape made by <see cref="AddAlongAxis"/> (without a shift) in a new frame.</summary>
    private protected void PlaceAlongAxis(TransformedShape placed, in ShapeFrame frame)
    {
        var rotation = Matrix4x4.CreateFromQuaternion(frame.Rotation * _direction.FromY());
        placed.Translation = frame.PointToBody(Center).ToJitter();
        placed.Transformation = JitterConvert.LinearToJitter(rotation);
    }
}
