using System.Numerics;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// Puts a scene object under physics: dynamic bodies fall, collide and are pushed; kinematic bodies
/// (<see cref="IsKinematic"/>) follow their transform or <see cref="MovePosition"/> and push dynamic bodies
/// without being pushed back. The colliders on this object and its children (down to the next rigid body)
/// are its shapes. The body exists while the object is active.
/// </summary>
public sealed class Rigidbody : Component
{
    private const float MinMass = 1e-6f;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private Vector3 _customCenterOfMass;
    private bool _hasCustomCenterOfMass;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private PhysicsWorld? _world;
    private float _maxLinearVelocity = float.PositiveInfinity;
    private float _maxAngularVelocity = 50f;

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = Math.Max(MinMass, value);
            SettingsChanged(rebuild: true);
        }
    }

    /// <summary>Linear drag per second: velocity shrinks by 1 / (1 + drag·dt) every step.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = Math.Max(0f, value);
            SettingsChanged(rebuild: false);
        }
    }

    /// <summary>Angular drag per second, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = Math.Max(0f, value);
            SettingsChanged(rebuild: false);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            SettingsChanged(rebuild: false);
        }
    }

    /// <summary>A kinematic body is moved by its transform or by <see cref="MovePosition"/>, not by forces.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            SettingsChanged(rebuild: false);
        }
    }

    /// <summary>How this body's moves are checked against what they pass (see <see cref="Engine.CollisionDetectionMode"/>).</summary>
    public CollisionDetectionMode CollisionDetectionMode { get; set; }

    /// <summary>A dynamic body never moves faster than this (units per second), however hard it is hit.</summary>
    public float MaxLinearVelocity
    {
        get => _maxLinearVelocity;
        set => _maxLinearVelocity = float.IsNaN(value) ? float.PositiveInfinity : Math.Max(0f, value);
    }

    /// <summary>A dynamic body never spins faster than this (radians per second).</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = float.IsNaN(value) ? float.PositiveInfinity : Math.Max(0f, value);
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            SettingsChanged(rebuild: false);
        }
    }

    /// <summary>
    /// Centre of mass relative to the object's position and rotation (not scaled). Setting it replaces the
    /// one computed from the colliders until <see cref="ResetCenterOfMass"/>.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => _hasCustomCenterOfMass ? _customCenterOfMass : Live is not null ? Body!.ComputedCenterOfMass : Vector3.Zero;
        set
        {
            _customCenterOfMass = value;
            _hasCustomCenterOfMass = true;
            SettingsChanged(rebuild: true);
        }
    }

    /// <summary>True while <see cref="CenterOfMass"/> was set by hand.</summary>
    public bool HasCustomCenterOfMass => _hasCustomCenterOfMass;

    public Vector3 WorldCenterOfMass =>
        Live is { } jb ? jb.Position.ToNumerics() : Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => Live is { } jb ? jb.Velocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (Live is { } jb && jb.MotionType != MotionType.Static)
            {
                jb.Velocity = value.ToJitter();
                if (value != Vector3.Zero)
                    jb.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Live is { } jb ? jb.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Live is { } jb && jb.MotionType != MotionType.Static)
            {
                jb.AngularVelocity = value.ToJitter();
                if (value != Vector3.Zero)
                    jb.SetActivationState(true);
            }
        }
    }

    /// <summary>The body's position as the physics world holds it (the transform's after each step).</summary>
    public Vector3 Position
    {
        get => Live is not null ? Body!.OwnerPose().Position : Transform.Position;
        set
        {
            Transform.Position = value;
            _world?.TeleportToTransform(this);
        }
    }

    public Quaternion Rotation
    {
        get => Live is not null ? Body!.OwnerPose().Rotation : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            _world?.TeleportToTransform(this);
        }
    }

    /// <summary>True when the body has come to rest and is skipped by the simulation until something wakes it.</summary>
    public bool IsSleeping => Live is { } jb && !jb.IsActive;

    internal PhysicsBody? Body { get; set; }

    /// <summary>The physics body, after pending scene changes (new colliders, settings) have reached the world.</summary>
    private Jitter2.Dynamics.RigidBody? Live
    {
        get
        {
            if (!IsRegistered)
                return null;
            _world?.SyncPending();
            return Body?.Jitter;
        }
    }

    internal bool IsRegistered { get; set; }

    internal bool HasStoredVelocity => _velocity != Vector3.Zero || _angularVelocity != Vector3.Zero;

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    /// <summary>
    /// Moves the body to a position during the next physics step. A kinematic body sweeps there with the
    /// matching velocity and so pushes dynamic bodies in its way; a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (Body is null)
        {
            Transform.Position = position;
            return;
        }
        Body.HasTargetPosition = true;
        Body.TargetPosition = position;
    }

    /// <summary>Turns the body to a rotation during the next physics step (see <see cref="MovePosition"/>).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (Body is null)
        {
            Transform.Rotation = rotation;
            return;
        }
        Body.HasTargetRotation = true;
        Body.TargetRotation = Quaternion.Normalize(rotation);
    }

    /// <summary>Returns the centre of mass to the one computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        if (!_hasCustomCenterOfMass)
            return;
        _hasCustomCenterOfMass = false;
        SettingsChanged(rebuild: true);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Live is not { } jb || jb.MotionType != MotionType.Dynamic)
            return;
        var f = force.ToJitter();
        switch (mode)
        {
            case ForceMode.Force:
                jb.AddForce(f, true);
                break;
            case ForceMode.Acceleration:
                f *= jb.Mass;
                jb.AddForce(f, true);
                break;
            case ForceMode.Impulse:
                jb.Velocity += f * (1f / jb.Mass);
                jb.SetActivationState(true);
                break;
            case ForceMode.VelocityChange:
                jb.Velocity += f;
                jb.SetActivationState(true);
                break;
        }
    }

    /// <summary>Adds a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Live is not { } jb || jb.MotionType != MotionType.Dynamic)
            return;
        AddForce(force, mode);
        var arm = position - jb.Position.ToNumerics();
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Live is not { } jb || jb.MotionType != MotionType.Dynamic)
            return;
        var t = torque.ToJitter();
        switch (mode)
        {
            case ForceMode.Force:
                jb.Torque += t;
                jb.SetActivationState(true);
                break;
            case ForceMode.Acceleration:
            case ForceMode.VelocityChange:
                // Torque as angular acceleration or velocity change, independent of inertia.
                jb.AngularVelocity += mode == ForceMode.VelocityChange ? t : t * Time.FixedDeltaTime;
                jb.SetActivationState(true);
                break;
            case ForceMode.Impulse:
                jb.AngularVelocity += Jitter2.LinearMath.JVector.Transform(t, jb.Data.InverseInertiaWorld);
                jb.SetActivationState(true);
                break;
        }
    }

    public void WakeUp() => Live?.SetActivationState(true);

    public void Sleep() => Live?.SetActivationState(false);

    internal override void InternalActivate()
    {
        if (IsRegistered)
            return;
        _world = EngineLoop.Current.GetSystem<PhysicsWorld>();
        _world.Register(this);
    }

    internal override void InternalDeactivate() => Unregister();

    internal override void InternalDestroy() => Unregister();

    private void Unregister()
    {
        if (!IsRegistered)
            return;
        if (Body?.Jitter is { } jb)
        {
            // Keep the motion for when the object comes back.
            _velocity = jb.Velocity.ToNumerics();
            _angularVelocity = jb.AngularVelocity.ToNumerics();
        }
        _world?.Unregister(this);
    }

    private protected override void ResetAfterClone()
    {
        IsRegistered = false;
        Body = null;
        _world = null;
    }

    private void SettingsChanged(bool rebuild)
    {
        if (!IsRegistered || _world is null)
            return;
        if (rebuild)
            _world.MarkRigidbodyDirty(this);
        else if (Body is not null)
            _world.ApplySettings(Body);
    }

    internal void ClearStoredVelocity()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }
}
