using Engine;
using Kestrel;

/// <summary>
/// Wraps the foam particle system that both foam stages share: hands its trigger reports to the current stage,
/// swaps its trigger volume (the carpet's foam volume while spraying, the cleaner's destroy volume while wiping),
/// copies its bubbles out and back, and plays a popping sound (with a light pulse) when the popping effect grows,
/// never more often than <see cref="SoundMinFrequency"/>.
/// </summary>
public sealed class ParticlesHandler : Behaviour, IParticleTriggerHandler
{
    public const float PoppingVolume = SoundLevels.Effect;

    private ParticleSystem? _bubbleParticleSystem;
    private ParticleSystem? _poppingParticlesSystem;
    private AudioClip[] _poppingSounds = Array.Empty<AudioClip>();
    private float _soundMinFrequency = 0.1f;
    private int _poppingParticlesNumber;
    private double _lastSoundTime = -100;
    private Action<ParticleSystem>? _particlesTriggerCallback;

    public ParticleSystem? BubbleParticleSystem { get => _bubbleParticleSystem; set => _bubbleParticleSystem = value; }

    public ParticleSystem? PoppingParticleSystem { get => _poppingParticlesSystem; set => _poppingParticlesSystem = value; }

    public AudioClip[] PoppingSounds { get => _poppingSounds; set => _poppingSounds = value ?? Array.Empty<AudioClip>(); }

    /// <summary>Shortest gap between two popping sounds, in seconds.</summary>
    public float SoundMinFrequency { get => _soundMinFrequency; set => _soundMinFrequency = value; }

    /// <summary>Popping sounds may play (false until the cleaning stage has really begun).</summary>
    public bool CanPlaySound { get; set; }

    /// <summary>The popping effect's particle count seen last.</summary>
    public int PoppingParticlesNumber => _poppingParticlesNumber;

    public int ParticleCount => _bubbleParticleSystem?.ParticleCount ?? 0;

    /// <summary>A copy of every live foam bubble.</summary>
    public Particle[] GetSpawnedParticles() => _bubbleParticleSystem?.GetParticles() ?? Array.Empty<Particle>();

    /// <summary>Clears the foam and puts these bubbles back.</summary>
    public void SetSpawnedParticles(Particle[] particles) => _bubbleParticleSystem?.SetParticles(particles);

    /// <summary>The foam's trigger volume (slot 0); bubbles entering it are killed or reported.</summary>
    public void SetParticlesTriggerCollider(Collider collider, bool destroyOnEnter)
    {
        if (_bubbleParticleSystem is null)
        {
            Log.Error("ParticlesHandler: no foam particle system is set.", this);
            return;
        }
        var trigger = _bubbleParticleSystem.Trigger;
        trigger.SetCollider(0, collider);
        trigger.Enter = destroyOnEnter ? ParticleTriggerAction.Kill : ParticleTriggerAction.Callback;
    }

    /// <summary>
    /// A volume below the floor in trigger slot 1: bubbles that missed the carpet fall into it and are reported (or
    /// killed, while entering kills), so they never stay on as unseen foam. Null empties the slot.
    /// </summary>
    public void SetFallenBubblesCollider(Collider? collider)
    {
        if (_bubbleParticleSystem is null)
            return;
        _bubbleParticleSystem.Trigger.SetCollider(FallenBubblesSlot, collider);
    }

    public const int FallenBubblesSlot = 1;

    public void SetParticlesTriggerCallback(Action<ParticleSystem>? callback) => _particlesTriggerCallback = callback;

    /// <summary>Removes every bubble at once (no pops).</summary>
    public void ClearParticles() => _bubbleParticleSystem?.Clear();

    /// <summary>One pulse of that kind where the device has haptics, else a light one.</summary>
    public static void Vibrate(HapticPulse hapticType)
    {
        if (Haptics.IsSupported)
            Haptics.Play(hapticType);
        else
            Haptics.LightImpact();
    }

    public void OnParticleTrigger(ParticleSystem system) => _particlesTriggerCallback?.Invoke(system);

    protected override void Update()
    {
        if (!CanPlaySound || _poppingParticlesSystem is null)
            return;
        var count = _poppingParticlesSystem.ParticleCount;
        if (count == _poppingParticlesNumber)
            return;
        var now = Time.GameTime;
        if (count > _poppingParticlesNumber && now - _lastSoundTime > _soundMinFrequency && _poppingSounds.Length > 0)
        {
            AudioController.PlaySound(_poppingSounds[SharedRandom.Range(0, _poppingSounds.Length)], StreamGroup.FX, PoppingVolume);
            _lastSoundTime = now;
            Vibrate(HapticPulse.Light);
        }
        _poppingParticlesNumber = count;
    }
}
