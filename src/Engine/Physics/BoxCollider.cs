/*
 * Keeps the box at its unscaled local size and leaves scale and rotation to the matrix that places
 * it, so building, refitting and point tests all start from the same size. Setting the size marks
 * a registered collider dirty in its physics world.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, scaled and turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    private const float MinSize = 1e-4f;
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, Vector3 shift, List<RigidBodyShape> into)
    {
        // A negative side counts by its magnitude, and a zero side becomes 1e-4, so the physics
        // box is never flat.
        var size = Vector3.Max(Vector3.Abs(_size), new Vector3(MinSize));
        var box = new BoxShape(size.X, size.Y, size.Z);
        var translation = frame.PointToBody(Center) - shift;
        into.Add(new ColliderShape(this, box, translation.ToJitter(), JitterConvert.LinearToJitter(frame.ToBody)));
    }

    internal override bool CanRefitShapes => Shapes is [ColliderShape { OriginalShape: BoxShape }];

    internal override void RefitShapes(in ShapeFrame frame)
    {
        var placed = (ColliderShape)Shapes[0];
        // Size stays untouched here, because a new scale arrives entirely through the frame's
        // matrix.
        placed.Translation = frame.PointToBody(Center).ToJitter();
        placed.Transformation = JitterConvert.LinearToJitter(frame.ToBody);
    }

    public override bool ContainsPoint(Vector3 worldPoint)
    {
        var local = Transform.InverseTransformPoint(worldPoint) - Center;
        // The slack is in local units, so a side of 1 accepts offsets up to 0.50001 before
        // scaling.
        var half = Vector3.Abs(_size) * 0.5f + new Vector3(1e-5f);
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    private protected override Bounds ComputeWorldBounds(in Matrix4x4 localToWorld) =>
        new Bounds(Center, _size).Transformed(localToWorld);
}
