using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

// Colliders and rigid bodies entering and leaving the world, and the mass-free settings of a body.
public sealed partial class PhysicsWorld
{
    internal void Register(Collider collider)
    {
        collider.IsRegistered = true;
        if (collider.Id == 0)
            collider.Id = ++_nextColliderId;
        _colliders.Add(collider);
        MarkColliderDirty(collider);
    }

    internal void Unregister(Collider collider)
    {
        collider.IsRegistered = false;
        _colliders.Remove(collider);
        _dirtyColliders.Remove(collider);
        DetachCollider(collider);
        _structureDirty = true;
    }

    internal void Register(Rigidbody rigidbody)
    {
        rigidbody.IsRegistered = true;
        _rigidbodies.Add(rigidbody);
        var body = new PhysicsBody(rigidbody, null, ++_nextBodyOrder);
        rigidbody.Body = body;
        AddBody(body);
        // Colliders below may now belong to this body instead of a static body or an outer rigid body.
        foreach (var collider in rigidbody.GetComponentsInChildren<Collider>())
        {
            if (collider.IsRegistered)
                MarkColliderDirty(collider);
        }
        MarkRebuild(body);
    }

    internal void Unregister(Rigidbody rigidbody)
    {
        rigidbody.IsRegistered = false;
        _rigidbodies.Remove(rigidbody);
        var body = rigidbody.Body;
        rigidbody.Body = null;
        if (body is null)
            return;
        foreach (var collider in body.Colliders)
        {
            collider.Body = null;
            if (collider.IsRegistered)
                MarkColliderDirty(collider);
        }
        body.Colliders.Clear();
        body.Rigidbody = null;
        RemoveBody(body);
        _structureDirty = true;
    }

    internal void MarkColliderDirty(Collider collider)
    {
        if (!_dirtyColliders.Contains(collider))
            _dirtyColliders.Add(collider);
        _structureDirty = true;
    }

    internal void MarkRigidbodyDirty(Rigidbody rigidbody)
    {
        if (rigidbody.Body is { } body)
            MarkRebuild(body);
    }

    /// <summary>Creates and rebuilds pending bodies now, so that a body is usable right after it was enabled.</summary>
    internal void SyncPending() => SyncStructure();

    /// <summary>Places the body at its transform at once (after a direct position or rotation change).</summary>
    internal void TeleportToTransform(Rigidbody rigidbody)
    {
        SyncStructure();
        if (rigidbody.Body is { Jitter: not null } body)
            Teleport(body);
    }

    /// <summary>Applies mass-free settings of a rigid body: motion type, drag, gravity, constraints.</summary>
    internal void ApplySettings(PhysicsBody body) => ApplySettings(body, rebuilding: false);

    private void ApplySettings(PhysicsBody body, bool rebuilding)
    {
        var jb = body.Jitter;
        var rb = body.Rigidbody;
        if (jb is null || rb is null)
            return;
        var type = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jb.MotionType != type)
        {
            // Triangle meshes are kept only on bodies that do not move by themselves: rebuild them as hulls or back.
            foreach (var collider in body.Colliders)
            {
                if (!rebuilding && collider.IsConcave)
                {
                    MarkRebuild(body);
                    break;
                }
            }
            // A kinematic body's velocity is only the sweep to its last target: it is no momentum to keep in
            // either direction (a body let go after sliding in with its container starts at rest).
            jb.MotionType = type;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            jb.SetActivationState(true);
        }
        var dt = _settingsStep > 0f ? _settingsStep : Time.FixedDeltaTime;
        jb.Damping = (DampingPerStep(rb.Drag, dt), DampingPerStep(rb.AngularDrag, dt));
        jb.AffectedByGravity = rb.UseGravity;
        jb.AllowedMotion = ToMotionAxes(rb.Constraints);
    }

    private static float DampingPerStep(float drag, float dt) => Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);

    /// <summary>Each freeze flag and the motion it takes away.</summary>
    private static readonly (RigidbodyConstraints Freeze, MotionAxes Axis)[] _frozenAxes =
    {
        (RigidbodyConstraints.FreezePositionX, MotionAxes.LinearX),
        (RigidbodyConstraints.FreezePositionY, MotionAxes.LinearY),
        (RigidbodyConstraints.FreezePositionZ, MotionAxes.LinearZ),
        (RigidbodyConstraints.FreezeRotationX, MotionAxes.AngularX),
        (RigidbodyConstraints.FreezeRotationY, MotionAxes.AngularY),
        (RigidbodyConstraints.FreezeRotationZ, MotionAxes.AngularZ),
    };

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        foreach (var (freeze, axis) in _frozenAxes)
        {
            if ((c & freeze) != 0)
                axes &= ~axis;
        }
        return axes;
    }
}
