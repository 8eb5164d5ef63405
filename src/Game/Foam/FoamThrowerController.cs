using System.Collections;
using System.Numerics;
using Engine;
using Kestrel;

/// <summary>
/// The foam thrower. While enabled and the finger is down it sprays (emission on, the spray sound looping, a light
/// pulse at most every <see cref="VibrationMinInterval"/>), and dragging turns the nozzle: sideways about the world's
/// up axis, up and down about the turning part's own z axis, each held within its limits. Lifting the finger stops
/// the spray and its sound at once.
/// </summary>
public sealed class FoamThrowerController : Behaviour
{
    public const float VibrationMinInterval = 0.05f;
    public const float ShootSoundVolume = 0.8f;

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
            }
            else
            {
                SetEmission(false);
                StopSound();
            }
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
        yield return _rotationTransform.TweenLocalRotation(Quaternion.Identity, time).SetEase(Ease.Linear).WaitForCompletion();
    }

    public static void Vibrate(HapticPulse hapticType) => ParticlesHandler.Vibrate(hapticType);

    protected override void Update()
    {
        if (!_enabled)
            return;
        var input = InputController.Instance;
        if (input is null || !input.Pressed)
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
        Aim(input.DragValue);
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

    private void SetEmission(bool on)
    {
        if (_emissionModule is not null)
            _emissionModule.Enabled = on;
    }
}
