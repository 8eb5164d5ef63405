using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The loop's physics world. Once per fixed step (after FixedUpdate) it brings the physics bodies up to date
/// with the scene (new and removed colliders and rigid bodies, moved static and kinematic objects), steps the
/// simulation single-threaded, writes the dynamic bodies' poses to their transforms, finds trigger overlaps
/// and contacts, and then sends the enter/stay/exit callbacks. The same scene and inputs give the same
/// poses on every run. Reach it with <see cref="Physics"/> or <c>EngineLoop.Current.GetSystem&lt;PhysicsWorld&gt;()</c>.
/// </summary>
public sealed class PhysicsWorld : IEngineSystem
{
    /// <summary>The simulation is stable up to this step; longer fixed steps are split into substeps.</summary>
    private const float MaxSubstep = 1f / 60f;

    private readonly World _world = new();
    private readonly LayerCollisionMatrix _layers = new();
    private readonly ContactReporter _reporter = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _writeOrder = new();
    private readonly List<Collider> _dirtyColliders = new();
    private readonly List<PhysicsBody> _rebuild = new();
    private readonly List<RigidBodyShape> _convexScratch = new();
    private readonly List<RigidBodyShape> _concaveScratch = new();
    private readonly List<IDynamicTreeProxy> _proxyScratch = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly SphereShape _querySphere = new(1f);
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private bool _structureDirty;
    private bool _writeOrderDirty;
    private int _nextColliderId;
    private long _nextBodyOrder;
    private float _settingsStep = -1f;
    private long _hierarchyVersion = -1;
    private int _rayMask;
    private bool _rayHitsTriggers;

    public PhysicsWorld()
    {
        _world.BroadPhaseFilter = new LayerFilter(this);
        _world.AllowDeactivation = true;
        _rayPre = RayAccepts;
        _rayPost = static result => result.Lambda > 0f;
    }

    /// <summary>World gravity in units per second squared.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJitter();
    }

    /// <summary>Whether casts and overlap queries report trigger volumes unless told otherwise. On by default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Before a cast or overlap query, static colliders and dynamic bodies whose transforms were moved since
    /// the last step are placed there first. On by default. Kinematic bodies keep their last simulated pose
    /// until the next step, which sweeps them to their transforms.
    /// </summary>
    public bool AutoSyncTransforms { get; set; } = true;

    /// <summary>
    /// A kinematic body whose transform jumped farther than this within one step is placed there instead of
    /// swept, so that sudden repositioning does not fling what it passes.
    /// </summary>
    public float KinematicTeleportDistance { get; set; } = 2f;

    /// <summary>The same for rotation, in degrees.</summary>
    public float KinematicTeleportAngle { get; set; } = 90f;

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    public int BodyCount => _bodies.Count;

    /// <summary>Colliders that are currently in the world.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Pairs of colliders in contact after the last step.</summary>
    public int ContactPairCount => _reporter.ContactPairCount;

    public int TriggerPairCount => _reporter.TriggerPairCount;

    public void Install(EngineLoop loop) => loop.AddHook(FramePhase.FixedStep, Step);

    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => _layers.SetIgnore(a, b, ignore);

    public bool GetIgnoreLayerCollision(int a, int b) => !_layers.Collides(a, b);

    /// <summary>Brings bodies up to date with the scene now (done before every step and, by default, every query).</summary>
    public void SyncTransforms()
    {
        SyncStructure();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.IsKinematic && body.Owner.Version != body.SyncedVersion)
                Teleport(body);
        }
    }

    /// <summary>Runs one physics step of <see cref="Time.FixedDeltaTime"/>; the loop calls this once per fixed step.</summary>
    public void Step() => Step(Time.FixedDeltaTime);

    internal void Step(float dt)
    {
        if (dt <= 0f)
            return;
        SyncStructure();
        if (dt != _settingsStep)
        {
            _settingsStep = dt;
            _world.SubstepCount = Math.Max(1, (int)MathF.Ceiling(dt / MaxSubstep - 1e-3f));
            foreach (var body in _bodies)
                ApplySettings(body);
        }
        PushTransforms(dt);
        _world.Step(dt, multiThread: false);
        StepCount++;
        PullTransforms();

        _reporter.BeginStep();
        FindTriggerOverlaps();
        FindContacts();
        _reporter.Dispatch();
    }

    // ---- Casts and overlaps -------------------------------------------------------------------------------

    /// <summary>The nearest collider hit by a ray within a distance, on the layers of the mask.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var length = direction.Length();
        if (length < 1e-12f || float.IsNaN(length) || maxDistance <= 0f)
            return false;
        if (AutoSyncTransforms)
            SyncTransforms();
        else
            SyncStructure();
        var dir = direction / length;
        _rayMask = layerMask;
        _rayHitsTriggers = triggers == QueryTriggerInteraction.Collide
            || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_world.DynamicTree.RayCast(origin.ToJitter(), dir.ToJitter(), limit, _rayPre, _rayPost,
                out var proxy, out var normal, out var lambda))
            return false;
        var collider = ((IColliderShape)proxy!).Collider;
        hit = new RaycastHit
        {
            Collider = collider,
            Distance = lambda,
            Point = origin + dir * lambda,
            Normal = normal.ToNumerics(),
        };
        return true;
    }

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Layers.Everything,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var delta = end - start;
        var distance = delta.Length();
        if (distance < 1e-9f)
        {
            hit = default;
            return false;
        }
        return Raycast(start, delta, out hit, distance, layerMask, triggers);
    }

    /// <summary>Adds to <paramref name="results"/> every collider touching a sphere, in creation order; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.Everything,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var before = results.Count;
        if (radius <= 0f || float.IsNaN(radius))
            return 0;
        if (AutoSyncTransforms)
            SyncTransforms();
        else
            SyncStructure();
        var hitTriggers = triggers == QueryTriggerInteraction.Collide
            || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        _querySphere.Radius = radius;
        var box = new JBoundingBox((center - new Vector3(radius)).ToJitter(), (center + new Vector3(radius)).ToJitter());
        _proxyScratch.Clear();
        _world.DynamicTree.Query(_proxyScratch, box);
        var position = center.ToJitter();
        var identity = JQuaternion.Identity;
        foreach (var proxy in _proxyScratch)
        {
            if (proxy is not IColliderShape { Collider: var collider } || proxy is not RigidBodyShape shape)
                continue;
            if ((layerMask & (1 << collider.GameObject.Layer)) == 0 || (collider.IsTrigger && !hitTriggers))
                continue;
            if (results.IndexOf(collider, before) >= 0)
                continue;
            var jb = shape.RigidBody;
            var sphere = _querySphere;
            var orientation = jb.Orientation;
            var bodyPosition = jb.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, orientation, position, bodyPosition))
                results.Add(collider);
        }
        _proxyScratch.Clear();
        results.Sort(before, results.Count - before, ColliderOrder.Instance);
        return results.Count - before;
    }

    private bool RayAccepts(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Collider: var c }
        && (_rayMask & (1 << c.GameObject.Layer)) != 0
        && (_rayHitsTriggers || !c.IsTrigger);

    // ---- Registration ----------------------------------------------------------------------------------------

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
            jb.MotionType = type;
            if (type == MotionType.Kinematic)
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
            jb.SetActivationState(true);
        }
        var dt = _settingsStep > 0f ? _settingsStep : Time.FixedDeltaTime;
        jb.Damping = (DampingPerStep(rb.Drag, dt), DampingPerStep(rb.AngularDrag, dt));
        jb.AffectedByGravity = rb.UseGravity;
        jb.AllowedMotion = ToMotionAxes(rb.Constraints);
    }

    private static float DampingPerStep(float drag, float dt) => Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
            axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
            axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
            axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
            axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
            axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
            axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    // ---- Structure ------------------------------------------------------------------------------------------

    private void AddBody(PhysicsBody body)
    {
        body.Index = _bodies.Count;
        _bodies.Add(body);
        _writeOrderDirty = true;
    }

    private void RemoveBody(PhysicsBody body)
    {
        DestroyJitterBody(body);
        var index = body.Index;
        if (index >= 0)
        {
            // Keep creation order: later steps walk the bodies in this order.
            _bodies.RemoveAt(index);
            for (var i = index; i < _bodies.Count; i++)
                _bodies[i].Index = i;
        }
        body.Index = -1;
        _rebuild.Remove(body);
        _writeOrderDirty = true;
    }

    private void MarkRebuild(PhysicsBody body)
    {
        if (!body.NeedsRebuild)
        {
            body.NeedsRebuild = true;
            _rebuild.Add(body);
        }
        _structureDirty = true;
    }

    private void DetachCollider(Collider collider)
    {
        var body = collider.Body;
        if (body is null)
            return;
        collider.Body = null;
        body.Colliders.Remove(collider);
        if (body.IsStatic)
            RemoveBody(body);
        else
            MarkRebuild(body);
    }

    /// <summary>Places dirty colliders on the right bodies and rebuilds the bodies whose shapes changed.</summary>
    private void SyncStructure()
    {
        if (_hierarchyVersion != Transform.HierarchyVersion)
            RecheckOwners();
        if (!_structureDirty)
            return;
        _structureDirty = false;

        for (var i = 0; i < _dirtyColliders.Count; i++)
        {
            var collider = _dirtyColliders[i];
            if (!collider.IsRegistered)
                continue;
            var owner = FindOwner(collider);
            var current = collider.Body;
            if (owner is not null)
            {
                if (!ReferenceEquals(current, owner.Body))
                {
                    DetachCollider(collider);
                    collider.Body = owner.Body;
                    owner.Body!.Colliders.Add(collider);
                }
                collider.LastRigidbody = owner;
                MarkRebuild(owner.Body!);
            }
            else
            {
                if (current is null || !current.IsStatic)
                {
                    DetachCollider(collider);
                    var body = new PhysicsBody(null, collider, ++_nextBodyOrder);
                    collider.Body = body;
                    body.Colliders.Add(collider);
                    AddBody(body);
                }
                collider.LastRigidbody = null;
                MarkRebuild(collider.Body!);
            }
        }
        _dirtyColliders.Clear();

        _rebuild.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        for (var i = 0; i < _rebuild.Count; i++)
        {
            var body = _rebuild[i];
            body.NeedsRebuild = false;
            if (body.Index >= 0)
                Rebuild(body);
        }
        _rebuild.Clear();

        if (_writeOrderDirty)
            RebuildWriteOrder();
    }

    /// <summary>Some object changed parent: colliders may now belong to another rigid body, and write order may change.</summary>
    private void RecheckOwners()
    {
        _hierarchyVersion = Transform.HierarchyVersion;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            var owner = FindOwner(collider);
            var current = collider.Body;
            var fits = owner is null ? current is { IsStatic: true } : ReferenceEquals(current, owner.Body);
            if (!fits)
                MarkColliderDirty(collider);
        }
        _writeOrderDirty = true;
        _structureDirty = true;
    }

    private static Rigidbody? FindOwner(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.IsRegistered)
                return rb;
        }
        return null;
    }

    private void RebuildWriteOrder()
    {
        _writeOrderDirty = false;
        _writeOrder.Clear();
        foreach (var body in _bodies)
        {
            if (body.IsStatic)
                continue;
            var depth = 0;
            for (var t = body.Owner.Parent; t is not null; t = t.Parent)
                depth++;
            body.Depth = depth;
            _writeOrder.Add(body);
        }
        // Parents first, so a child's world pose is written after the parent it hangs from has moved.
        _writeOrder.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order));
    }

    /// <summary>Creates the physics body afresh from the owner's transform and colliders, keeping its motion.</summary>
    private void Rebuild(PhysicsBody body)
    {
        var rb = body.Rigidbody;
        var velocity = JVector.Zero;
        var angularVelocity = JVector.Zero;
        if (body.Jitter is { } old)
        {
            velocity = old.Velocity;
            angularVelocity = old.AngularVelocity;
        }
        else if (rb is not null && rb.HasStoredVelocity)
        {
            velocity = rb.StoredVelocity.ToJitter();
            angularVelocity = rb.StoredAngularVelocity.ToJitter();
            rb.ClearStoredVelocity();
        }
        DestroyJitterBody(body);
        if (body.IsStatic && body.Colliders.Count == 0)
        {
            RemoveBody(body);
            return;
        }

        var owner = body.Owner;
        var position = owner.Position;
        var rotation = owner.Rotation;
        var frameMatrix = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(frameMatrix, out var worldToFrame);
        var inverseRotation = Quaternion.Inverse(rotation);
        var allowConcave = !body.IsDynamic;

        body.Colliders.Sort(ColliderOrder.Instance);
        _convexScratch.Clear();
        _concaveScratch.Clear();
        var friction = 0f;
        var restitution = 0f;
        foreach (var collider in body.Colliders)
        {
            collider.Shapes.Clear();
            friction = Math.Max(friction, collider.Friction);
            restitution = Math.Max(restitution, collider.Bounciness);
            if (collider.IsConcave && allowConcave)
                continue;
            var frame = MakeFrame(collider, worldToFrame, inverseRotation, allowConcave);
            var start = _convexScratch.Count;
            collider.BuildShapes(frame, Vector3.Zero, _convexScratch);
            for (var s = start; s < _convexScratch.Count; s++)
                collider.Shapes.Add(_convexScratch[s]);
        }

        // Mass properties of the convex shapes, about the body frame's origin (unit density).
        var totalMass = 0f;
        var weighted = Vector3.Zero;
        var inertia = JSymmetricMatrix.Zero;
        foreach (var shape in _convexScratch)
        {
            shape.CalculateMassInertia(out var shapeInertia, out var shapeCom, out var shapeMass);
            if (!(shapeMass > 0f) || float.IsInfinity(shapeMass))
                continue;
            totalMass += shapeMass;
            weighted += shapeCom.ToNumerics() * shapeMass;
            inertia += shapeInertia;
        }
        var computedCom = totalMass > 0f ? weighted / totalMass : Vector3.Zero;
        body.ComputedCenterOfMass = computedCom;
        body.CenterOfMass = rb is null ? Vector3.Zero : rb.HasCustomCenterOfMass ? rb.CenterOfMass : computedCom;
        var com = body.CenterOfMass;
        var shift = com.ToJitter();
        foreach (var shape in _convexScratch)
        {
            if (shape is TransformedShape ts)
                ts.Translation -= shift;
        }
        foreach (var collider in body.Colliders)
        {
            if (!collider.IsConcave || !allowConcave)
                continue;
            var frame = MakeFrame(collider, worldToFrame, inverseRotation, allowConcave);
            var start = _concaveScratch.Count;
            collider.BuildShapes(frame, com, _concaveScratch);
            for (var s = start; s < _concaveScratch.Count; s++)
                collider.Shapes.Add(_concaveScratch[s]);
        }

        var jb = _world.CreateRigidBody();
        jb.Tag = body;
        jb.Position = body.BodyPosition(position, rotation).ToJitter();
        jb.Orientation = rotation.ToJitter();
        if (_convexScratch.Count > 0)
            jb.AddShapes(_convexScratch, MassInertiaUpdateMode.Preserve);
        if (_concaveScratch.Count > 0)
            jb.AddShapes(_concaveScratch, MassInertiaUpdateMode.Preserve);
        foreach (var collider in body.Colliders)
        {
            foreach (var shape in collider.Shapes)
                _shapeOwners[shape.ShapeId] = collider;
        }
        jb.Friction = friction;
        jb.Restitution = restitution;
        body.Jitter = jb;
        body.BuiltScale = owner.LossyScale;
        body.SyncedVersion = owner.Version;

        if (rb is null)
        {
            jb.MotionType = MotionType.Static;
        }
        else
        {
            SetMass(jb, rb.Mass, totalMass, inertia, computedCom);
            ApplySettings(body, rebuilding: true);
            if (jb.MotionType == MotionType.Dynamic)
            {
                jb.Velocity = velocity;
                jb.AngularVelocity = angularVelocity;
            }
        }
        _convexScratch.Clear();
        _concaveScratch.Clear();
    }

    private static ShapeFrame MakeFrame(Collider collider, in Matrix4x4 worldToFrame, Quaternion inverseRotation, bool allowConcave)
    {
        var t = collider.Transform;
        var toBody = t.LocalToWorldMatrix * worldToFrame;
        return new ShapeFrame(toBody, Quaternion.Normalize(inverseRotation * t.Rotation), t.LossyScale, allowConcave);
    }

    /// <summary>
    /// Gives the body the rigid body's mass with the inertia of its shapes about their own centre of mass,
    /// scaled to that mass (a custom centre of mass moves the pivot, not the inertia).
    /// </summary>
    private static void SetMass(Jitter2.Dynamics.RigidBody jb, float mass, float shapeMass, JSymmetricMatrix inertiaAtOrigin, Vector3 shapeCom)
    {
        if (!(shapeMass > 0f))
        {
            var unit = JSymmetricMatrix.Identity;
            jb.SetMassInertia(unit * (mass * 0.4f), mass);
            return;
        }
        // Parallel axis theorem: move the inertia from the frame origin to the shapes' centre of mass.
        var c = shapeCom;
        var cc = Vector3.Dot(c, c);
        var shifted = inertiaAtOrigin;
        shifted.M11 -= shapeMass * (cc - c.X * c.X);
        shifted.M22 -= shapeMass * (cc - c.Y * c.Y);
        shifted.M33 -= shapeMass * (cc - c.Z * c.Z);
        shifted.M12 += shapeMass * c.X * c.Y;
        shifted.M13 += shapeMass * c.X * c.Z;
        shifted.M23 += shapeMass * c.Y * c.Z;
        var scaled = shifted * (mass / shapeMass);
        if (!(scaled.Determinant() > 1e-12f))
            scaled = JSymmetricMatrix.Identity * (mass * 0.4f);
        jb.SetMassInertia(scaled, mass);
    }

    private void DestroyJitterBody(PhysicsBody body)
    {
        if (body.Jitter is not { } jb)
            return;
        foreach (var shape in jb.Shapes)
            _shapeOwners.Remove(shape.ShapeId);
        _world.Remove(jb);
        body.Jitter = null;
    }

    // ---- Transform sync ----------------------------------------------------------------------------------

    private void Teleport(PhysicsBody body)
    {
        var jb = body.Jitter!;
        var owner = body.Owner;
        if (!SameScale(owner.LossyScale, body.BuiltScale))
        {
            Rebuild(body);
            return;
        }
        var rotation = owner.Rotation;
        jb.Position = body.BodyPosition(owner.Position, rotation).ToJitter();
        jb.Orientation = rotation.ToJitter();
        body.SyncedVersion = owner.Version;
        if (!body.IsStatic)
            jb.SetActivationState(true);
    }

    private static bool SameScale(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>Moves bodies whose objects were moved by scene code since the last step.</summary>
    private void PushTransforms(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var jb = body.Jitter;
            if (jb is null)
                continue;
            if (body.IsKinematic)
            {
                PushKinematic(body, jb, dt);
            }
            else
            {
                if (body.HasTargetPosition || body.HasTargetRotation)
                    ApplyTargetsToTransform(body);
                if (body.Owner.Version != body.SyncedVersion)
                    Teleport(body);
            }
            body.VelocityBeforeStep = body.Jitter!.Velocity.ToNumerics();
        }
    }

    private static void ApplyTargetsToTransform(PhysicsBody body)
    {
        var owner = body.Owner;
        if (body.HasTargetPosition)
            owner.Position = body.TargetPosition;
        if (body.HasTargetRotation)
            owner.Rotation = body.TargetRotation;
        body.HasTargetPosition = false;
        body.HasTargetRotation = false;
    }

    /// <summary>A kinematic body sweeps to its target over the step with the matching velocity, so contacts push.</summary>
    private void PushKinematic(PhysicsBody body, Jitter2.Dynamics.RigidBody jb, float dt)
    {
        var owner = body.Owner;
        var moved = owner.Version != body.SyncedVersion;
        var hasTarget = body.HasTargetPosition || body.HasTargetRotation || moved;
        if (!hasTarget)
        {
            if (jb.Velocity != JVector.Zero || jb.AngularVelocity != JVector.Zero)
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
            return;
        }
        if (moved && !SameScale(owner.LossyScale, body.BuiltScale))
        {
            Rebuild(body);
            return;
        }
        var (currentPosition, currentRotation) = body.OwnerPose();
        var targetPosition = body.HasTargetPosition ? body.TargetPosition : moved ? owner.Position : currentPosition;
        var targetRotation = body.HasTargetRotation ? body.TargetRotation : moved ? owner.Rotation : currentRotation;

        var targetBody = body.BodyPosition(targetPosition, targetRotation);
        var delta = targetBody - jb.Position.ToNumerics();
        var turn = Quaternion.Normalize(targetRotation * Quaternion.Inverse(currentRotation));
        if (turn.W < 0f)
            turn = Quaternion.Negate(turn);
        var angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        if (delta.Length() > KinematicTeleportDistance || angle * MathUtil.Rad2Deg > KinematicTeleportAngle)
        {
            jb.Position = targetBody.ToJitter();
            jb.Orientation = targetRotation.ToJitter();
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        else
        {
            var axis = new Vector3(turn.X, turn.Y, turn.Z);
            var sinHalf = axis.Length();
            var angular = sinHalf > 1e-7f ? axis / sinHalf * (angle / dt) : Vector3.Zero;
            jb.Velocity = (delta / dt).ToJitter();
            jb.AngularVelocity = angular.ToJitter();
            jb.SetActivationState(true);
        }
        body.SyncedVersion = owner.Version;
    }

    /// <summary>Writes simulated poses to transforms: awake dynamic bodies, and kinematic bodies moved by MovePosition.</summary>
    private void PullTransforms()
    {
        for (var i = 0; i < _writeOrder.Count; i++)
        {
            var body = _writeOrder[i];
            var jb = body.Jitter;
            if (jb is null)
                continue;
            var owner = body.Owner;
            if (body.IsDynamic)
            {
                if (!jb.IsActive && owner.Version == body.SyncedVersion)
                    continue;
                var (position, rotation) = body.OwnerPose();
                owner.SetPositionAndRotation(position, rotation);
                body.SyncedVersion = owner.Version;
            }
            else if (body.HasTargetPosition || body.HasTargetRotation)
            {
                // The transform lands exactly on the requested pose; the body is within rounding of it.
                if (body.HasTargetPosition)
                    owner.Position = body.TargetPosition;
                if (body.HasTargetRotation)
                    owner.Rotation = body.TargetRotation;
                body.HasTargetPosition = false;
                body.HasTargetRotation = false;
                body.SyncedVersion = owner.Version;
            }
        }
    }

    // ---- Overlaps and contacts ---------------------------------------------------------------------------

    /// <summary>
    /// Trigger volumes are kept out of the simulation by the pair filter and tested here against everything
    /// their boxes touch, whether the bodies sleep or not.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var trigger = _colliders[i];
            if (!trigger.IsTrigger || trigger.Body?.Jitter is not { } triggerBody)
                continue;
            foreach (var shape in trigger.Shapes)
            {
                _proxyScratch.Clear();
                var box = shape.WorldBoundingBox;
                _world.DynamicTree.Query(_proxyScratch, box);
                foreach (var proxy in _proxyScratch)
                {
                    if (proxy is not IColliderShape { Collider: var other } || proxy is not RigidBodyShape otherShape)
                        continue;
                    if (ReferenceEquals(other, trigger) || ReferenceEquals(other.Body, trigger.Body))
                        continue;
                    // Two triggers meet once, from the one created first.
                    if (other.IsTrigger && other.Id < trigger.Id)
                        continue;
                    if (trigger.Body!.IsStatic && other.Body is { IsStatic: true })
                        continue;
                    if (!_layers.Collides(trigger.GameObject.Layer, other.GameObject.Layer))
                        continue;
                    if (_reporter.HasTrigger(trigger, other))
                        continue;
                    var otherBody = otherShape.RigidBody;
                    var oriA = triggerBody.Orientation;
                    var oriB = otherBody.Orientation;
                    var posA = triggerBody.Position;
                    var posB = otherBody.Position;
                    var a = (RigidBodyShape)shape;
                    if (NarrowPhase.Overlap(a, otherShape, oriA, oriB, posA, posB))
                        _reporter.AddTrigger(trigger, other);
                }
            }
        }
        _proxyScratch.Clear();
    }

    private void FindContacts()
    {
        var contacts = _world.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var data = ref contacts[i];
            if ((data.UsageMask & 0xF) == 0)
                continue;
            if (!_shapeOwners.TryGetValue(data.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(data.Key.Key2, out var c2))
                continue;
            ref var body1 = ref data.Body1.Data;
            ref var body2 = ref data.Body2.Data;
            // Report from the side of the collider created first, whichever body the library put first.
            var firstIsA = c1.Id < c2.Id;
            var a = firstIsA ? c1 : c2;
            var b = firstIsA ? c2 : c1;
            var velocityA = a.Body?.VelocityBeforeStep ?? Vector3.Zero;
            var velocityB = b.Body?.VelocityBeforeStep ?? Vector3.Zero;
            if (a.Body is { IsStatic: true })
                velocityA = Vector3.Zero;
            if (b.Body is { IsStatic: true })
                velocityB = Vector3.Zero;
            _reporter.BeginContact(a, b, velocityA - velocityB);
            AddPoint(ref data.Contact0, data.UsageMask & 1, ref body1, ref body2, firstIsA);
            AddPoint(ref data.Contact1, data.UsageMask & 2, ref body1, ref body2, firstIsA);
            AddPoint(ref data.Contact2, data.UsageMask & 4, ref body1, ref body2, firstIsA);
            AddPoint(ref data.Contact3, data.UsageMask & 8, ref body1, ref body2, firstIsA);
        }
    }

    private void AddPoint(ref ContactData.Contact contact, uint valid, ref RigidBodyData body1, ref RigidBodyData body2, bool firstIsA)
    {
        if (valid == 0)
            return;
        var p1 = (body1.Position + contact.RelativePosition1).ToNumerics();
        var p2 = (body2.Position + contact.RelativePosition2).ToNumerics();
        // The library's normal points from the first body toward the second (it pushes the second away).
        var normalTowardFirst = -contact.Normal.ToNumerics();
        var separation = Vector3.Dot(p1 - p2, normalTowardFirst);
        var normal = firstIsA ? normalTowardFirst : -normalTowardFirst;
        _reporter.AddPoint((p1 + p2) * 0.5f, normal, separation);
    }

    /// <summary>Drops every pair whose layers do not collide and every pair with a trigger before shapes are tested.</summary>
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _owner;

        public LayerFilter(PhysicsWorld owner) => _owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape { Collider: var a } || proxyB is not IColliderShape { Collider: var b })
                return true;
            if (a.IsTrigger || b.IsTrigger)
                return false;
            return _owner._layers.Collides(a.GameObject.Layer, b.GameObject.Layer);
        }
    }

    private sealed class ColliderOrder : IComparer<Collider>
    {
        public static readonly ColliderOrder Instance = new();

        public int Compare(Collider? x, Collider? y) => x!.Id.CompareTo(y!.Id);
    }
}
