using System.Numerics;
using Engine;

/// <summary>
/// The visible and physical body of the vacuum cleaner: its model, the nozzle collider, the cleaner plane the
/// cleaning camera sees, the dust swirl inside the nozzle (thicker as the carpet gets cleaner) and the anchor of
/// floating texts. The controller instantiates the selected skin as its child and drives it through the virtual
/// steps below.
/// </summary>
public class VacuumCleanerSkin : Behaviour
{
    /// <summary>Seconds the swirl takes to spin up or down.</summary>
    public const float DustSpeedChangeTime = 1.5f;

    /// <summary>Render queue of the body while it moves between rounds (drawn after the carpet's transparent layers).</summary>
    public const int BetweenRoundsRenderQueue = 3000;

    private Renderer? _cleaningPlaneRenderer;
    private Collider? _nozzleCollider;
    private GameObject? _dirtCleanerPlane;
    private Transform? _floatingTextStartPosition;
    private Renderer? _mainMaterialRenderer;
    private float _dustFullRotationSpeed = 360f;
    private ParticleSystem? _dustParticles;
    private ParticleSystem? _dustParticlesChild;
    private int _particlesMaxEmission = 25;
    private TweenHandle _particlesRotationChangeTweener;
    private float _dustRotationSpeed;
    private Material? _mainMaterial;
    private int _defaultRenderQueue;
    private int _nozzleColliderLayer;
    private bool _enabled;

    // ---- Template set-up ----------------------------------------------------------------------------------

    /// <summary>Its world bounds are the counting window of the vacuuming state.</summary>
    public Renderer? CleaningPlaneRenderer { get => _cleaningPlaneRenderer; set => _cleaningPlaneRenderer = value; }

    /// <summary>The nozzle's walls: on only while cleaning; what the erase test looks through.</summary>
    public Collider? NozzleCollider { get => _nozzleCollider; set => _nozzleCollider = value; }

    /// <summary>The mark the cleaning camera sees; active only while cleaning.</summary>
    public GameObject? DirtCleanerPlane { get => _dirtCleanerPlane; set => _dirtCleanerPlane = value; }

    public Transform? FloatingTextAnchor { get => _floatingTextStartPosition; set => _floatingTextStartPosition = value; }

    public Renderer? MainMaterialRenderer { get => _mainMaterialRenderer; set => _mainMaterialRenderer = value; }

    /// <summary>Swirl speed while switched on, degrees per second.</summary>
    public float DustFullRotationSpeed { get => _dustFullRotationSpeed; set => _dustFullRotationSpeed = value; }

    public ParticleSystem? DustParticles { get => _dustParticles; set => _dustParticles = value; }

    public ParticleSystem? DustParticlesChild { get => _dustParticlesChild; set => _dustParticlesChild = value; }

    /// <summary>Swirl emission at full cleaning progress, particles per second.</summary>
    public int ParticlesMaxEmission { get => _particlesMaxEmission; set => _particlesMaxEmission = value; }

    // ---- Run-time -------------------------------------------------------------------------------------------

    /// <summary>Cleaned fraction of the carpet, 0..1, set by the controller.</summary>
    public float CleanProgress { get; set; }

    /// <summary>Current swirl speed, degrees per second.</summary>
    public float DustRotationSpeed => _dustRotationSpeed;

    /// <summary>
    /// Cleaning on: the cleaner plane shows (and the nozzle collider follows on the next step). This is the skin's
    /// cleaning switch, not the component's: the skin keeps running either way.
    /// </summary>
    public new bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            _dirtCleanerPlane?.SetActive(value);
        }
    }

    public Bounds CleaningPlaneBounds => _cleaningPlaneRenderer?.Bounds ?? new Bounds(Transform.Position, default);

    public Vector3 FloatingTextStartPosition => (_floatingTextStartPosition ?? Transform).Position;

    public Material? MainMaterial => _mainMaterial;

    protected override void Awake()
    {
        _nozzleColliderLayer = Layers.NameToLayer("VacuumCleanerCollider");
        _mainMaterial = _mainMaterialRenderer?.Material;
        _defaultRenderQueue = _mainMaterial?.RenderQueue ?? Engine.RenderQueue.Geometry;
    }

    /// <summary>Puts movable parts back in place over a time; the base has none.</summary>
    public virtual void ReturnToInitialPosition(float animationTime)
    {
    }

    /// <summary>The per-frame step, run by the controller whether or not cleaning is on.</summary>
    public virtual void OnUpdate()
    {
        if (_nozzleCollider is not null && _nozzleCollider.Enabled != _enabled)
            _nozzleCollider.Enabled = _enabled;
        if (_dustParticles is null)
            return;
        _dustParticles.Transform.Rotate(Vector3.UnitZ, _dustRotationSpeed * Time.DeltaTime, Space.Self);
        var rate = (int)MathUtil.Lerp(0f, _particlesMaxEmission, Math.Clamp(CleanProgress, 0f, 1f));
        _dustParticles.Emission.RateOverTime = rate;
        if (_dustParticlesChild is not null)
            _dustParticlesChild.Emission.RateOverTime = rate;
    }

    /// <summary>Switched on: the swirl spins up from rest.</summary>
    public virtual void OnTiltOn()
    {
        if (_dustParticles is null)
            return;
        KillSwirlTween();
        _dustRotationSpeed = 0f;
        _particlesRotationChangeTweener = SwirlTo(_dustFullRotationSpeed);
    }

    /// <summary>Switched off: the swirl slows down from the speed it has reached.</summary>
    public virtual void OnTiltStop()
    {
        if (_dustParticles is null)
            return;
        KillSwirlTween();
        _particlesRotationChangeTweener = SwirlTo(0f);
    }

    // From the speed it has now, through static accessors: a press makes no closure.
    private TweenHandle SwirlTo(float speed) =>
        PooledTweens.Float(this, static s => ((VacuumCleanerSkin)s)._dustRotationSpeed, static (s, v) => ((VacuumCleanerSkin)s)._dustRotationSpeed = v, speed, DustSpeedChangeTime);

    private void KillSwirlTween()
    {
        _particlesRotationChangeTweener.Kill();
        _particlesRotationChangeTweener = default;
    }

    /// <summary>The body draws after the carpet's layers while the cleaner moves between rounds.</summary>
    public void OnVacuumCleanerMoveBetweenRounds()
    {
        if (_mainMaterial is not null)
            _mainMaterial.RenderQueue = BetweenRoundsRenderQueue;
    }

    public void OnVacuumClenerStartNewRound()
    {
        if (_mainMaterial is not null)
            _mainMaterial.RenderQueue = _defaultRenderQueue;
    }

    /// <summary>No progress, no swirl.</summary>
    public void ClearParticles()
    {
        CleanProgress = 0f;
        if (_dustParticles is null)
            return;
        _dustParticles.Emission.RateOverTime = 0f;
        if (_dustParticlesChild is not null)
            _dustParticlesChild.Emission.RateOverTime = 0f;
    }

    /// <summary>
    /// The erase test: an item is inside the nozzle when lines from both opposite corners of its box, at the height
    /// of the nozzle's centre, reach that centre without crossing the nozzle's walls.
    /// </summary>
    public bool ObjectInside(Collider collider)
    {
        if (_nozzleCollider is null)
            return false;
        var centre = _nozzleCollider.Bounds.Center;
        var item = collider.Bounds;
        var mask = 1 << _nozzleColliderLayer;
        if (Physics.Linecast(new Vector3(item.Min.X, centre.Y, item.Min.Z), centre, mask, QueryTriggerInteraction.Ignore))
            return false;
        return !Physics.Linecast(new Vector3(item.Max.X, centre.Y, item.Max.Z), centre, mask, QueryTriggerInteraction.Ignore);
    }
}
