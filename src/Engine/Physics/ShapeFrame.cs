using System.Numerics;

namespace Engine;

/// <summary>Where a collider sits in its body's frame (the body frame is the rigid body's position and rotation, without scale).</summary>
internal readonly struct ShapeFrame
{
    public ShapeFrame(in Matrix4x4 toBody, Quaternion rotation, Vector3 scale, bool allowConcave)
    {
        ToBody = toBody;
        Rotation = rotation;
        Scale = scale;
        AllowConcave = allowConcave;
    }

    /// <summary>Collider local space to body frame, including the collider's scale.</summary>
    public Matrix4x4 ToBody { get; }

    /// <summary>The collider's rotation in the body frame.</summary>
    public Quaternion Rotation { get; }

    /// <summary>The collider's world (lossy) scale.</summary>
    public Vector3 Scale { get; }

    /// <summary>False on dynamic bodies, which need a volume: triangle meshes are then built as their convex hull.</summary>
    public bool AllowConcave { get; }

    public Vector3 PointToBody(Vector3 localPoint) => Vector3.Transform(localPoint, ToBody);
}
