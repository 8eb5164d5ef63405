using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// The physical shape of a scene object. A collider moves with the nearest <see cref="Rigidbody"/> on its own
/// object or an ancestor; without one it is static. A trigger collider reports overlaps
/// (<see cref="ITriggerEnterHandler"/>) instead of stopping other bodies. The collider takes part in physics
/// while it is enabled and its object is active.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.6f;
    private float _bounciness;
    private PhysicsWorld? _world;

    /// <summary>Colliders that are switched off take no part in physics, casts or overlap reports.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (IsDestroyed || !Awoken)
                return;
            if (value && GameObject.ActiveInHierarchy)
                Register();
            else
                Unregister();
        }
    }

    /// <summary>A trigger reports overlaps and never pushes or stops anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Friction coefficient of the surface; a body uses the largest of its colliders'.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = Math.Max(0f, value);
            ShapeChanged();
        }
    }

    /// <summary>Restitution in [0, 1]; a body uses the largest of its colliders'.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rigidbody;

    /// <summary>World-space axis-aligned box around the collider at its object's current placement.</summary>
    public Bounds Bounds => ComputeWorldBounds(Transform.LocalToWorldMatrix);

    /// <summary>Stable order of creation, used to report contacts deterministically.</summary>
    internal int Id { get; set; }

    internal bool IsRegistered { get; set; }

    /// <summary>The physics body this collider's shapes are on, once the world has placed it.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>The rigid body this collider last moved with, so reports after it left still reach that body's object.</summary>
    internal Rigidbody? LastRigidbody { get; set; }

    /// <summary>The shapes currently in the physics world for this collider.</summary>
    internal List<RigidBodyShape> Shapes { get; private set; } = new();

    /// <summary>Non-convex shapes (triangle meshes) have no volume and no mass.</summary>
    internal virtual bool IsConcave => false;

    /// <summary>Adds this collider's shapes, placed in the body frame and then moved by <paramref name="shift"/>.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, Vector3 shift, List<RigidBodyShape> into);

    /// <summary>Whether <see cref="RefitShapes"/> can follow a new frame with the shapes already built.</summary>
    internal virtual bool CanRefitShapes => false;

    /// <summary>
    /// Fits the shapes already built (without a shift) to a new frame, the object having been scaled, exactly as
    /// building them again would, without making new ones. Only called when <see cref="CanRefitShapes"/> holds.
    /// </summary>
    internal virtual void RefitShapes(in ShapeFrame frame) => throw new InvalidOperationException($"{GetType().Name} cannot refit its shapes");

    /// <summary>World bounds from the local-to-world matrix; shapes override where a tighter box is cheap.</summary>
    private protected abstract Bounds ComputeWorldBounds(in Matrix4x4 localToWorld);

    /// <summary>True when a world point lies inside or on the collider's shape at its object's current placement.</summary>
    public abstract bool ContainsPoint(Vector3 worldPoint);

    /// <summary>Call after a property that changes the shape.</summary>
    private protected void ShapeChanged()
    {
        if (IsRegistered)
            _world?.MarkColliderDirty(this);
    }

    internal override void InternalActivate()
    {
        if (_enabled)
            Register();
    }

    internal override void InternalDeactivate() => Unregister();

    internal override void InternalDestroy() => Unregister();

    private protected override void ResetAfterClone()
    {
        IsRegistered = false;
        Body = null;
        LastRigidbody = null;
        Shapes = new List<RigidBodyShape>();
        _world = null;
        Id = 0;
    }

    private void Register()
    {
        if (IsRegistered)
            return;
        _world = EngineLoop.Current.GetSystem<PhysicsWorld>();
        _world.Register(this);
    }

    private void Unregister()
    {
        if (!IsRegistered)
            return;
        _world?.Unregister(this);
    }

    /// <summary>Largest absolute scale component, used for round shapes that stay round.</summary>
    private protected static float MaxAbs(float a, float b) => Math.Max(MathF.Abs(a), MathF.Abs(b));

    /// <summary>Distance from a point to the segment a–b.</summary>
    private protected static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }

    /// <summary>A world box around a segment swept by a sphere.</summary>
    private protected static Bounds SweptSphereBounds(Vector3 a, Vector3 b, float radius)
    {
        var bounds = Bounds.FromMinMax(Vector3.Min(a, b), Vector3.Max(a, b));
        bounds.Extents += new Vector3(radius);
        return bounds;
    }
}
