using System.Collections;
using System.Numerics;
using Engine;
using Kestrel;

/// <summary>
/// The foam thrower. While enabled and the finger is down it sprays (emission on, the spray sound looping, a light
/// pulse at most every <see cref="VibrationMinInterval"/>). Lifting the finger stops the spray and its sound at once.
/// It aims one of two ways. Dragging turns the nozzle: sideways about the world's up axis, up and down about the
/// turning part's own z axis, each held within its limits. Or, with <see cref="AimsAtPointer"/>, the foam lands where
/// the finger is: the nozzle turns toward the arc that ends on the ground point under the finger (kept inside
/// <see cref="AimArea"/>), the spray's speed follows the distance, and <see cref="AimTarget"/> marks the landing.
/// Enabled, it then starts aimed at the middle of the area.
/// </summary>
public sealed class FoamThrowerController : Behaviour
{
    public const float VibrationMinInterval = 0.05f;
    public const float ShootSoundVolume = SoundLevels.Effect;

    private Vector2 _minRotationMovement = new(-30f, -20f);
    private Vector2 _maxRotationMovement = new(30f, 22f);
    private float _rotationSpeed = 0.12f;
    private ParticleSystem? _bubblesParticleSystem;
    private Transform? _rotationTransform;
    private AudioClip? _foamShootSound;
    private Vector2 _rotationMovement;
    private ParticleEmissionModule? _emissionModule;
    private bool _enabled;
    private bool _soundPlaying;
    private double _lastVibrationTime = double.NegativeInfinity;
    private bool _aimsAtPointer;
    private Bounds? _aimArea;
    private Transform? _aimTarget;
    private float _aimTurnSpeed = 300f;
    private Vector3 _target;
    private Vector3 _landing;
    private ParticleRange _baseSpeed;
    private bool _hasBaseSpeed;
    private Camera? _camera;

    /// <summary>How far inside the area's edge the aim stays, so the spread of the spray still lands on it.</summary>
    public const float AimAreaInset = 0.15f;

    /// <summary>Share by which an aimed bubble's speed may differ from the arc's: the foam lands in a patch, not a streak.</summary>
    public const float AimSpeedSpread = 0.03f;

    /// <summary>Lower limits of the turn: x about the world's up axis, y the tilt (degrees).</summary>
    public Vector2 MinRotationMovement { get => _minRotationMovement; set => _minRotationMovement = value; }

    public Vector2 MaxRotationMovement { get => _maxRotationMovement; set => _maxRotationMovement = value; }

    /// <summary>Degrees of turn per pixel of drag.</summary>
    public float RotationSpeed { get => _rotationSpeed; set => _rotationSpeed = value; }

    public ParticleSystem? BubblesParticleSystem
    {
        get => _bubblesParticleSystem;
        set
        {
            _bubblesParticleSystem = value;
            _emissionModule = value?.Emission;
        }
    }

    public Transform? RotationTransform { get => _rotationTransform; set => _rotationTransform = value; }

    public AudioClip? FoamShootSound { get => _foamShootSound; set => _foamShootSound = value; }

    /// <summary>The current turn (x) and tilt (y), in degrees.</summary>
    public Vector2 RotationMovement => _rotationMovement;

    public bool IsSoundPlaying => _soundPlaying;

    /// <summary>The foam lands under the finger instead of the drag turning the nozzle.</summary>
    public bool AimsAtPointer { get => _aimsAtPointer; set => _aimsAtPointer = value; }

    /// <summary>Where the aim may go (the carpet); the landing height is its top. None: anywhere.</summary>
    public Bounds? AimArea { get => _aimArea; set => _aimArea = value; }

    /// <summary>A soft mark put where the foam lands, shown while the thrower is enabled and aims at the pointer.</summary>
    public Transform? AimTarget { get => _aimTarget; set => _aimTarget = value; }

    /// <summary>Degrees per second the nozzle turns toward its aim.</summary>
    public float AimTurnSpeed { get => _aimTurnSpeed; set => _aimTurnSpeed = value; }

    /// <summary>The ground point aimed at.</summary>
    public Vector3 Target => _target;

    /// <summary>Where the middle of the spray comes down with the nozzle as it is now.</summary>
    public Vector3 Landing => _landing;

    public new bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (value)
            {
                _rotationMovement = new Vector2(0f, _minRotationMovement.Y);
                if (_rotationTransform is not null)
                    _rotationTransform.LocalRotation = Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, _minRotationMovement.Y * MathUtil.Deg2Rad);
                if (_aimsAtPointer)
                {
                    _target = _aimArea is { } area ? area.Center with { Y = area.Max.Y } : Transform.Position;
                    AimAtTarget(float.PositiveInfinity);
                }
            }
            else
            {
                SetEmission(false);
                StopSound();
                ResetSpeed();
            }
            _aimTarget?.GameObject.SetActive(value && _aimsAtPointer);
        }
    }

    protected override void Awake() => _emissionModule = _bubblesParticleSystem?.Emission;

    public void StopSound()
    {
        if (_foamShootSound is not null)
            AudioControllerBase.StopSound(_foamShootSound.Name);
        _soundPlaying = false;
    }

    /// <summary>Turns the nozzle back to its rest pose over <paramref name="time"/> seconds.</summary>
    public IEnumerator RotateToInitialPosition(float time)
    {
        if (_rotationTransform is null)
            yield break;
        yield return _rotationTransform.DOLocalRotateQuaternion(Quaternion.Identity, time).SetEase(Ease.Linear).WaitForCompletion();
    }

    public static void Vibrate(HapticPulse hapticType) => ParticlesHandler.Vibrate(hapticType);

    protected override void Update()
    {
        if (!_enabled)
            return;
        var input = InputController.Instance;
        var pressed = input is not null && input.Pressed;
        if (_aimsAtPointer)
        {
            if (pressed && GroundRay.Cast(ref _camera, input!.PressPosition, out var ground))
                _target = ClampToArea(ground);
            AimAtTarget(_aimTurnSpeed * Time.DeltaTime);
        }
        if (!pressed)
        {
            StopSound();
            SetEmission(false);
            return;
        }
        if (!_soundPlaying)
        {
            if (_foamShootSound is not null)
                AudioController.PlaySound(_foamShootSound, StreamGroup.FX, ShootSoundVolume, loop: true);
            _soundPlaying = true;
        }
        SetEmission(true);
        if (!_aimsAtPointer)
            Aim(input!.DragValue);
        var now = Time.GameTime;
        if (now - _lastVibrationTime > VibrationMinInterval)
        {
            Vibrate(HapticPulse.Light);
            _lastVibrationTime = now;
        }
    }

    /// <summary>Turns by a drag (screen pixels), held within the limits.</summary>
    private void Aim(Vector2 drag)
    {
        var candidate = _rotationMovement + new Vector2(drag.X * _rotationSpeed, -drag.Y * _rotationSpeed);
        var clamped = new Vector2(
            Math.Clamp(candidate.X, _minRotationMovement.X, _maxRotationMovement.X),
            Math.Clamp(candidate.Y, _minRotationMovement.Y, _maxRotationMovement.Y));
        if (_rotationTransform is not null)
        {
            if (clamped.Y != _rotationMovement.Y)
                _rotationTransform.Rotate(Vector3.UnitZ, _rotationMovement.Y - clamped.Y, Space.Self);
            if (clamped.X != _rotationMovement.X)
                _rotationTransform.Rotate(Vector3.UnitY, clamped.X - _rotationMovement.X, Space.World);
        }
        _rotationMovement = clamped;
    }

    /// <summary>A ground point brought inside the aim area, at the height foam lands on.</summary>
    private Vector3 ClampToArea(Vector3 point)
    {
        if (_aimArea is not { } area)
            return point;
        var inset = new Vector2(MathF.Min(AimAreaInset, area.Extents.X), MathF.Min(AimAreaInset, area.Extents.Z));
        return new Vector3(
            Math.Clamp(point.X, area.Min.X + inset.X, area.Max.X - inset.X),
            area.Max.Y,
            Math.Clamp(point.Z, area.Min.Z + inset.Y, area.Max.Z - inset.Y));
    }

    /// <summary>
    /// Turns the nozzle by at most <paramref name="maxStep"/> degrees toward the arc that lands on the target, sets the
    /// spray's speed for that arc, and puts the landing mark where the spray comes down.
    /// </summary>
    private void AimAtTarget(float maxStep)
    {
        if (_rotationTransform is null || _bubblesParticleSystem is null || _rotationTransform.Parent is not { } frame)
            return;
        if (!_hasBaseSpeed)
        {
            _baseSpeed = _bubblesParticleSystem.StartSpeed;
            _hasBaseSpeed = true;
        }
        var emitter = _bubblesParticleSystem.Transform;
        var tipOffset = _rotationTransform.InverseTransformPoint(emitter.Position);
        var tipForward = Vector3.Normalize(Vector3.Transform(emitter.Forward, Quaternion.Inverse(_rotationTransform.Rotation)));
        var gravity = -Physics.Gravity.Y * _bubblesParticleSystem.GravityModifier;
        var meanSpeed = (_baseSpeed.Min + _baseSpeed.Max) * 0.5f;

        // Sideways: the nozzle's vertical plane holds the tip, so the turn is the pivot's bearing on the target.
        var toTarget = Vector3.Transform(_target - frame.Position, Quaternion.Inverse(frame.Rotation));
        var turn = MathF.Atan2(-toTarget.Z, toTarget.X) * MathUtil.Rad2Deg;
        var tilt = _rotationMovement.Y;
        var speed = meanSpeed;
        // Up and down: the tip moves with the tilt, so the arc is solved again from where it ends up.
        for (var i = 0; i < 3; i++)
        {
            var tip = frame.TransformPoint(Vector3.Transform(tipOffset, Pose(turn, tilt)));
            (var elevation, speed) = FoamAim.Solve(tip, _target, gravity, meanSpeed);
            tilt = -elevation;
        }
        var goal = new Vector2(
            Math.Clamp(turn, _minRotationMovement.X, _maxRotationMovement.X),
            Math.Clamp(tilt, _minRotationMovement.Y, _maxRotationMovement.Y));
        var delta = goal - _rotationMovement;
        var length = delta.Length();
        _rotationMovement = length <= maxStep ? goal : _rotationMovement + delta * (maxStep / length);
        var pose = Pose(_rotationMovement.X, _rotationMovement.Y);
        _rotationTransform.LocalRotation = pose;

        _bubblesParticleSystem.StartSpeed = new ParticleRange(speed * (1f - AimSpeedSpread), speed * (1f + AimSpeedSpread));
        var from = frame.TransformPoint(Vector3.Transform(tipOffset, pose));
        var direction = frame.TransformDirection(Vector3.Transform(tipForward, pose));
        _landing = FoamAim.Landing(from, direction, speed, gravity, _target.Y);
        if (_aimTarget is not null)
            _aimTarget.Position = _landing;
    }

    /// <summary>The turning part's local rotation for a turn and a tilt (degrees).</summary>
    private static Quaternion Pose(float turn, float tilt) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathUtil.Deg2Rad) * Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, tilt * MathUtil.Deg2Rad);

    private void ResetSpeed()
    {
        if (_hasBaseSpeed && _bubblesParticleSystem is not null)
            _bubblesParticleSystem.StartSpeed = _baseSpeed;
    }

    private void SetEmission(bool on)
    {
        if (_emissionModule is not null)
            _emissionModule.Enabled = on;
    }
}
