using System.Numerics;
using Engine;

/// <summary>
/// The vacuum cleaner. The player drags anywhere on the screen: the cleaner does not jump under the finger but moves
/// by the finger's movement over the ground, scaled, inside a fixed area, and turns to face where it is going.
/// While it moves its cleaner plane erases dirt; small dirt items that end up inside the nozzle are swallowed;
/// bumping objects on the carpet is reported for haptics. It switches on with a start sound and a running loop when
/// the finger goes down and off with an end sound when it lifts. The skin (model, nozzle, dust swirl) is the one
/// the player selected.
/// </summary>
public sealed partial class VacuumCleanerController : Behaviour,
    ITriggerEnterHandler, ITriggerExitHandler, ICollisionEnterHandler, ICollisionStayHandler
{
    /// <summary>Skin templates by skin index.</summary>
    public static readonly string[] NozzleSkinPrefabNames =
    {
        "VacuumCleanerSkins/SimpleVacuumCleaner",
        "VacuumCleanerSkins/RoombaCleaner",
        "VacuumCleanerSkins/HandleHeldCleaner",
        "VacuumCleanerSkins/BigVacuumCleaner",
    };

    /// <summary>Length of the press ray from the main camera.</summary>
    public const float PressRayLength = 50f;

    /// <summary>Look-ahead distance from the last turn target beyond which the cleaner turns again.</summary>
    public const float TurnThreshold = 0.11f;

    public const float TurnTime = 0.2f;

    public const float SwitchSoundVolume = SoundLevels.VacuumSwitch;

    /// <summary>
    /// What press rays hit: the ground and the carpet. The objects standing on the carpet, the cleaner itself, the
    /// dirt items and trigger volumes are passed through, so the cleaner does not jump when the finger crosses them.
    /// </summary>
    public static readonly int PressRayMask = ~(Layers.Mask(Layers.ObjectsOnCarpet) | Layers.Mask(Layers.FailObjects)
        | Layers.Mask(Layers.FailObjectsFallTrigger) | Layers.Mask(Layers.VacuumCleanerCollider) | Layers.Mask(Layers.SmallStuffCollider));

    private float _moveSpeed = 1f;
    private AudioClip? _vacuumCleanerStartSound;
    private AudioClip? _vacuumCleanerEndSound;
    private AudioClip? _vacuumCleanerProgressSound;
    private AudioSource? _vacuumCleanerProgressAudioSource;
    private Vector2 _xPos = new(-3f, 3f);
    private Vector2 _zPos = new(-3f, 3f);
    private float _nearXInset;
    private Collider? _smallStuffTrigger;
    private VacuumCleanerSkin? _currentVacuumCleanerSkin;
    private int _smallStuffLayer;
    private int _failObjectLayer;
    private int _carpetObjectLayer;
    private Camera? _mainCamera;
    private Vector3 _lastPosition;
    private Vector3 _firstPosition;
    private Vector3 _positionForRotation;
    private readonly List<Collider> _triggeredSmallParts = new(3);
    private Coroutine? _progressSoundCoroutine;
    private Coroutine? _delayedLoopStart;
    private int _activeSkinIndex = -1;
    private bool _enabled;
    private bool _tiltedOn;
    private TurnToward _turn;

    // ---- Scene set-up -----------------------------------------------------------------------------------

    /// <summary>Scale from finger movement over the ground to cleaner movement.</summary>
    public float MoveSpeed { get => _moveSpeed; set => _moveSpeed = value; }

    public AudioClip? StartSound { get => _vacuumCleanerStartSound; set => _vacuumCleanerStartSound = value; }

    public AudioClip? EndSound { get => _vacuumCleanerEndSound; set => _vacuumCleanerEndSound = value; }

    /// <summary>Kept with the set-up; the running loop plays through <see cref="ProgressAudioSource"/>.</summary>
    public AudioClip? ProgressSound { get => _vacuumCleanerProgressSound; set => _vacuumCleanerProgressSound = value; }

    public AudioSource? ProgressAudioSource { get => _vacuumCleanerProgressAudioSource; set => _vacuumCleanerProgressAudioSource = value; }

    /// <summary>Allowed world x range (minimum, maximum) at the far edge of <see cref="ZRange"/>.</summary>
    public Vector2 XRange { get => _xPos; set => _xPos = value; }

    /// <summary>Allowed world z range (minimum, maximum); the minimum is the edge nearest the camera.</summary>
    public Vector2 ZRange { get => _zPos; set => _zPos = value; }

    /// <summary>
    /// How much narrower the x range is on each side at the near edge of <see cref="ZRange"/>, easing linearly to
    /// <see cref="XRange"/> at the far edge: a perspective camera sees less ground close by, so the allowed area is
    /// a trapezoid that keeps the whole cleaner on the screen.
    /// </summary>
    public float NearXInset { get => _nearXInset; set => _nearXInset = value; }

    /// <summary>The volume under the nozzle in which small dirt items are tested; on only while cleaning.</summary>
    public Collider? SmallStuffTrigger { get => _smallStuffTrigger; set => _smallStuffTrigger = value; }

    // ---- State read and written by the vacuuming state ------------------------------------------------------

    /// <summary>A small dirt item was swallowed since the flag was last cleared.</summary>
    public bool SmallElementErased { get; set; }

    /// <summary>The cleaner touched an object on the carpet since the flag was last cleared.</summary>
    public bool WasCollision { get; set; }

    /// <summary>The cleaner moved (and so erased) in this frame.</summary>
    public bool WasErase { get; private set; }

    /// <summary>Small dirt items swallowed since the last <see cref="Reset"/>.</summary>
    public int NumOfRemovedSmallElements { get; internal set; }

    public VacuumCleanerSkin? CurrentSkin => _currentVacuumCleanerSkin;

    public int ActiveSkinIndex => _activeSkinIndex;

    /// <summary>The cleaner is switched on (finger down while cleaning).</summary>
    public bool IsTiltedOn => _tiltedOn;

    /// <summary>Items touching the cleaner but not yet inside the nozzle.</summary>
    public IReadOnlyList<Collider> TriggeredSmallParts => _triggeredSmallParts;

    /// <summary>
    /// Cleaning allowed. Writing it sets the skin's switch too (which shows or hides its cleaner plane). This is
    /// the cleaner's switch, not the component's: the controller keeps running and switches itself off when false.
    /// </summary>
    // The current press has begun for this cleaner (its ground point is known): a press held from before
    // cleaning was switched on has not, and is begun on the first frame it is seen.
    private bool _pressBegun;

    public new bool Enabled
    {
        get => _enabled;
        set
        {
            if (_currentVacuumCleanerSkin is not null)
                _currentVacuumCleanerSkin.Enabled = value;
            if (value != _enabled)
                _pressBegun = false; // a finger already down is taken as a fresh press
            _enabled = value;
            if (value)
                return;
            // Off at once; on again only with the nozzle's walls (next frame), so nothing is sensed without them.
            if (_smallStuffTrigger is not null)
                _smallStuffTrigger.Enabled = false;
            _triggeredSmallParts.Clear();
        }
    }

    public Bounds CleaningPlaneBounds => _currentVacuumCleanerSkin?.CleaningPlaneBounds ?? new Bounds(Transform.Position, default);

    public Vector3 FloatingTextStartPosition => _currentVacuumCleanerSkin?.FloatingTextStartPosition ?? Transform.Position;

    /// <summary>Passed to the skin (the dust swirl thickens with it).</summary>
    public float CleanProgress
    {
        set
        {
            if (_currentVacuumCleanerSkin is not null)
                _currentVacuumCleanerSkin.CleanProgress = value;
        }
    }

    protected override void Awake()
    {
        _enabled = false;
        _mainCamera = Camera.Main;
        _smallStuffLayer = Layers.NameToLayer("SmallStuffCollider");
        _failObjectLayer = Layers.NameToLayer("FailObjects");
        _carpetObjectLayer = Layers.NameToLayer("ObjectsOnCarpet");
        if (_smallStuffTrigger is not null)
            _smallStuffTrigger.Enabled = false;
        SetCurrentNozzleSkin();
    }

    /// <summary>Makes the instantiated skin match the player's selected skin.</summary>
    public void SetCurrentNozzleSkin()
    {
        var index = PlayerData.CurrentSkinIndex;
        if (_currentVacuumCleanerSkin is not null && !_currentVacuumCleanerSkin.IsDestroyed && _activeSkinIndex == index)
            return;
        if ((uint)index >= (uint)NozzleSkinPrefabNames.Length)
        {
            Log.Error($"VacuumCleanerController: no skin {index}; showing skin 0.", this);
            index = 0;
        }
        if (_currentVacuumCleanerSkin is not null)
        {
            DestroyImmediate(_currentVacuumCleanerSkin.GameObject);
            _currentVacuumCleanerSkin = null;
        }
        var template = Resources.Load<Prefab>(NozzleSkinPrefabNames[index]);
        if (template is null)
            return;
        var skinObject = template.Instantiate(Transform);
        skinObject.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        _currentVacuumCleanerSkin = skinObject.GetComponent<VacuumCleanerSkin>();
        if (_currentVacuumCleanerSkin is null)
        {
            Log.Error($"VacuumCleanerController: the skin template \"{NozzleSkinPrefabNames[index]}\" has no skin component.", this);
            return;
        }
        _activeSkinIndex = index;
        _currentVacuumCleanerSkin.Enabled = _enabled;
    }

    public void Reset() => NumOfRemovedSmallElements = 0;

    public void ReturnToInitialPosition(float animationTime) => _currentVacuumCleanerSkin?.ReturnToInitialPosition(animationTime);

    public void OnVacuumClenerStartNewRound() => _currentVacuumCleanerSkin?.OnVacuumClenerStartNewRound();

    public void OnVacuumCleanerMoveBetweenRounds() => _currentVacuumCleanerSkin?.OnVacuumCleanerMoveBetweenRounds();

    public void OnCleaningFinished() => _currentVacuumCleanerSkin?.ClearParticles();

    protected override void Update()
    {
        _currentVacuumCleanerSkin?.OnUpdate();
        if (_smallStuffTrigger is not null && _smallStuffTrigger.Enabled != _enabled)
            _smallStuffTrigger.Enabled = _enabled;
        _turn.Step(Transform, Time.DeltaTime);
        WasErase = false;
        if (!_enabled)
        {
            TiltStop();
            return;
        }
        var input = InputController.Instance;
        if (input is null)
            return;
        if (input.WasPointerDown || (input.Pressed && !_pressBegun))
        {
            _pressBegun = false;
            if (!RayToGround(input.PressPosition, out var hit))
                return;
            _firstPosition = _lastPosition = hit;
            _positionForRotation = Transform.Position;
            _pressBegun = true;
            TiltOn();
        }
        else if (input.Pressed)
        {
            var hasHit = RayToGround(input.PressPosition, out var hit);
            if (input.DragValue == Vector2.Zero || !hasHit)
                return;
            var move = (hit - _lastPosition) * _moveSpeed;
            var lookAhead = move * _moveSpeed;
            _lastPosition = hit;
            var position = Transform.Position;
            var candidate = position + new Vector3(move.X, 0f, move.Z);
            var lookTarget = new Vector3(position.X + lookAhead.X, position.Y, position.Z + lookAhead.Z);
            if (Vector3.Distance(lookTarget, _positionForRotation) > TurnThreshold)
            {
                _positionForRotation = lookTarget;
                _turn.Start(Transform, lookTarget, TurnTime);
            }
            Transform.Position = ClampToRange(candidate);
            WasErase = true;
        }
        else if (input.WasPointerUp)
        {
            _pressBegun = false;
            TiltStop();
        }
    }

    /// <summary>A position moved into the allowed area: z into its range, then x into the range at that z; height kept.</summary>
    public Vector3 ClampToRange(Vector3 position)
    {
        var z = Math.Clamp(position.Z, _zPos.X, _zPos.Y);
        var depth = _zPos.Y - _zPos.X;
        var inset = depth > 0f ? _nearXInset * (_zPos.Y - z) / depth : 0f;
        var minX = _xPos.X + inset;
        var maxX = MathF.Max(minX, _xPos.Y - inset);
        return new Vector3(Math.Clamp(position.X, minX, maxX), position.Y, z);
    }

    private bool RayToGround(Vector2 screenPoint, out Vector3 point) => GroundRay.Cast(ref _mainCamera, screenPoint, out point);

    /// <summary>Re-tests every physics step the items touching the cleaner, from the last to the first.</summary>
    protected override void FixedUpdate()
    {
        for (var i = _triggeredSmallParts.Count - 1; i >= 0; i--)
        {
            var item = _triggeredSmallParts[i];
            if (item is null || item.IsDestroyed || !item.GameObject.ActiveInHierarchy)
            {
                _triggeredSmallParts.RemoveAt(i);
                continue;
            }
            if (_currentVacuumCleanerSkin is not null && _currentVacuumCleanerSkin.ObjectInside(item))
            {
                Swallow(item);
                _triggeredSmallParts.RemoveAt(i);
            }
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != _smallStuffLayer)
            return;
        if (_currentVacuumCleanerSkin is not null && _currentVacuumCleanerSkin.ObjectInside(other))
            Swallow(other);
        else if (!_triggeredSmallParts.Contains(other))
            _triggeredSmallParts.Add(other);
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Layer == _smallStuffLayer)
            _triggeredSmallParts.Remove(other);
    }

    public void OnCollisionEnter(Collision collision) => NoteCollision(collision);

    public void OnCollisionStay(Collision collision) => NoteCollision(collision);

    private void NoteCollision(Collision collision)
    {
        var layer = collision.GameObject.Layer;
        if (layer == _carpetObjectLayer || layer == _failObjectLayer)
            WasCollision = true;
    }

    private void Swallow(Collider item)
    {
        NumOfRemovedSmallElements++;
        SmallElementErased = true;
        item.GameObject.SetActive(false);
    }
}
