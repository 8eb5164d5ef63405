namespace Engine;

/// <summary>
/// Tests every particle against up to 32 volumes after each step. A particle enters when it is inside a
/// volume that did not hold it at the previous step, and exits when it leaves one; a particle born inside
/// a volume counts as already in it. Each kind of event has its own action; reported particles are
/// handed to the system's trigger callback (see <see cref="ParticleSystem.GetTriggerParticles"/>).
/// </summary>
public sealed class ParticleTriggerModule
{
    public const int MaxVolumes = 32;

    private List<ParticleTriggerVolume?> _volumes = new();

    public bool Enabled { get; set; }

    public ParticleTriggerAction Enter { get; set; } = ParticleTriggerAction.Callback;

    public ParticleTriggerAction Exit { get; set; } = ParticleTriggerAction.Ignore;

    public ParticleTriggerAction Inside { get; set; } = ParticleTriggerAction.Ignore;

    public ParticleTriggerAction Outside { get; set; } = ParticleTriggerAction.Ignore;

    public int VolumeCount => _volumes.Count;

    public ParticleTriggerVolume? GetVolume(int index) => (uint)index < (uint)_volumes.Count ? _volumes[index] : null;

    /// <summary>Puts a volume in a slot (growing the list as needed); null empties the slot.</summary>
    public void SetVolume(int index, ParticleTriggerVolume? volume)
    {
        if ((uint)index >= MaxVolumes)
        {
            Log.Error($"ParticleTriggerModule: volume slot {index} is outside 0..{MaxVolumes - 1}.");
            return;
        }
        while (_volumes.Count <= index)
            _volumes.Add(null);
        _volumes[index] = volume;
    }

    /// <summary>Puts a collider in a slot, like <see cref="SetVolume"/>; null empties the slot.</summary>
    public void SetCollider(int index, Collider? collider) =>
        SetVolume(index, collider is null ? null : ParticleTriggerVolume.FromCollider(collider));

    public void ClearVolumes() => _volumes.Clear();

    internal bool Reports =>
        Enter == ParticleTriggerAction.Callback || Exit == ParticleTriggerAction.Callback
        || Inside == ParticleTriggerAction.Callback || Outside == ParticleTriggerAction.Callback;

    internal ParticleTriggerModule Clone()
    {
        var copy = (ParticleTriggerModule)MemberwiseClone();
        copy._volumes = new List<ParticleTriggerVolume?>(_volumes);
        return copy;
    }

    /// <summary>The volumes that contain a world point, as a bit mask.</summary>
    internal uint MaskAt(System.Numerics.Vector3 worldPoint)
    {
        var mask = 0u;
        for (var i = 0; i < _volumes.Count; i++)
        {
            if (_volumes[i] is { } v && v.Contains(worldPoint))
                mask |= 1u << i;
        }
        return mask;
    }
}
