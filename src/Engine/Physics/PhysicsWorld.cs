using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// The loop's physics world. Once per fixed step (after FixedUpdate) it brings the physics bodies up to date
/// with the scene (new and removed colliders and rigid bodies, moved static and kinematic objects), steps the
/// simulation single-threaded, writes the dynamic bodies' poses to their transforms, finds trigger overlaps
/// and contacts, and then sends the enter/stay/exit callbacks. The same scene and inputs give the same
/// poses on every run. Reach it with <see cref="Physics"/> or <c>EngineLoop.Current.GetSystem&lt;PhysicsWorld&gt;()</c>.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem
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
    private int _sweepSlices = 1;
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

    /// <summary>
    /// The longest distance a continuous kinematic body (<see cref="CollisionDetectionMode.Continuous"/>) covers in
    /// one slice of a step: longer moves split the step into slices, each checked for contacts.
    /// </summary>
    public float ContinuousSweepSlice { get; set; } = 0.12f;

    /// <summary>At most this many slices per step, however far a body jumps.</summary>
    public int MaxSweepSlices { get; set; } = 16;

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    public int BodyCount => _bodies.Count;

    /// <summary>Colliders that are currently in the world.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Pairs of colliders in contact after the last step.</summary>
    public int ContactPairCount => _reporter.ContactPairCount;

    public int TriggerPairCount => _reporter.TriggerPairCount;

    /// <summary>
    /// Enter and exit reports reuse one object as stay reports do, so contacts beginning and ending allocate
    /// nothing; handlers must then read a report during the callback and not keep it. Off by default.
    /// </summary>
    public bool ReuseCollisionCallbacks
    {
        get => _reporter.ReuseReports;
        set => _reporter.ReuseReports = value;
    }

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
        // Fast continuous kinematic moves are swept in slices short enough that nothing is passed through.
        var slices = _sweepSlices;
        for (var i = 0; i < slices; i++)
        {
            _world.Step(dt / slices, multiThread: false);
            LimitVelocities();
        }
        StepCount++;
        PullTransforms();

        _reporter.BeginStep();
        FindTriggerOverlaps();
        FindContacts();
        _reporter.Dispatch();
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
