using System.Numerics;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// One body of the physics world: a <see cref="Engine.Rigidbody"/> with the colliders below it, or one static
/// collider on its own. The physics body's origin is the centre of mass, so its pose differs from the
/// owner's transform by <see cref="CenterOfMass"/>.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(Rigidbody? rigidbody, Collider? staticCollider, long order)
    {
        Rigidbody = rigidbody;
        StaticCollider = staticCollider;
        Order = order;
    }

    public Rigidbody? Rigidbody { get; set; }

    /// <summary>The collider that owns a static body (no rigid body above it).</summary>
    public Collider? StaticCollider { get; }

    /// <summary>Creation order; ties in every per-step walk are broken by it so runs repeat exactly.</summary>
    public long Order { get; }

    public List<Collider> Colliders { get; } = new();

    public JitterBody? Jitter { get; set; }

    public Transform Owner => Rigidbody is not null ? Rigidbody.Transform : StaticCollider!.Transform;

    public bool IsStatic => Rigidbody is null;

    public bool IsKinematic => Rigidbody is { IsKinematic: true };

    public bool IsDynamic => Rigidbody is { IsKinematic: false };

    /// <summary>Centre of mass in the owner's frame (its position and rotation, without scale).</summary>
    public Vector3 CenterOfMass { get; set; }

    /// <summary>The centre of mass the shapes give, whether or not a custom one is used.</summary>
    public Vector3 ComputedCenterOfMass { get; set; }

    /// <summary>The owner transform's version when body and transform last agreed.</summary>
    public int SyncedVersion { get; set; }

    /// <summary>The owner's world scale when the shapes were built; a change rebuilds them.</summary>
    public Vector3 BuiltScale { get; set; }

    /// <summary>Depth of the owner in its hierarchy; parents are written back before their children.</summary>
    public int Depth { get; set; }

    public bool NeedsRebuild { get; set; }

    public int Index { get; set; } = -1;

    /// <summary>Linear velocity just before the current step, for impact reports.</summary>
    public Vector3 VelocityBeforeStep { get; set; }

    public bool HasTargetPosition { get; set; }

    public Vector3 TargetPosition { get; set; }

    public bool HasTargetRotation { get; set; }

    public Quaternion TargetRotation { get; set; } = Quaternion.Identity;

    /// <summary>Owner pose from the physics pose.</summary>
    public (Vector3 Position, Quaternion Rotation) OwnerPose()
    {
        var rotation = Jitter!.Orientation.ToNumerics();
        var position = Jitter.Position.ToNumerics() - Vector3.Transform(CenterOfMass, rotation);
        return (position, rotation);
    }

    /// <summary>Physics (centre of mass) position for an owner pose.</summary>
    public Vector3 BodyPosition(Vector3 ownerPosition, Quaternion ownerRotation) =>
        ownerPosition + Vector3.Transform(CenterOfMass, ownerRotation);

    public override string ToString() => $"PhysicsBody({Owner.SafeName}, {(IsStatic ? "static" : IsKinematic ? "kinematic" : "dynamic")})";
}
