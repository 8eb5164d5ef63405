/*
 * Gives the object one collision clip, picked in Awake, and plays it when something on the
 * "VacuumCleanerCollider" layer hits it. Awake also looks up that layer, so it has to run before
 * OnCollisionEnter can filter by it. The time of the last thud is kept per object, so one object's
 * thud does not silence another's.
 */
using Engine;
using Kestrel;

/// <summary>An object that thuds in its own material when the vacuum cleaner bumps it (at most every half second).</summary>
public sealed class ObjectOnCarpet : Behaviour, ICollisionEnterHandler
{
    public const float MinSoundInterval = 0.5f;

    private AudioClip?[] _collisionSounds = System.Array.Empty<AudioClip?>();
    private float _collisionSoundVolume = 1f;
    private AudioClip? _collisionSound;
    private int _vacuumCleanerColliderLayer;
    /// <summary>
    /// Starts far enough back that a bump at time 0 already sounds: 0 − (−10) = 10, above the 0.5
    /// limit.
    /// </summary>
    private float _lastCollistionSoundPlayTime = -10f;

    /// <summary>Candidates; one is chosen at creation.</summary>
    public AudioClip?[] CollisionSounds { get => _collisionSounds; set => _collisionSounds = value ?? System.Array.Empty<AudioClip?>(); }

    public float CollisionSoundVolume { get => _collisionSoundVolume; set => _collisionSoundVolume = value; }

    public AudioClip? CollisionSound => _collisionSound;

    /// <summary>Thuds played so far.</summary>
    public int SoundsPlayed { get; private set; }

    protected override void Awake()
    {
        if (_collisionSounds.Length > 0)
            _collisionSound = _collisionSounds[SharedRandom.Range(0, _collisionSounds.Length)];
        _vacuumCleanerColliderLayer = Layers.NameToLayer("VacuumCleanerCollider");
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Layer != _vacuumCleanerColliderLayer)
            return;
        if (Time.GameTime - _lastCollistionSoundPlayTime <= MinSoundInterval)
            return;
        // Stamped only for bumps that pass the check, so steady bumping still thuds: after one at
        // 2.0, a bump at 2.5 is silent and one at 2.6 sounds.
        _lastCollistionSoundPlayTime = (float)Time.GameTime;
        SoundsPlayed++;
        AudioController.PlaySound(_collisionSound, StreamGroup.FX, _collisionSoundVolume * SoundLevels.Effect, false);
    }
}
