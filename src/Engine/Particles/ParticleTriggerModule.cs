namespace Engine;

/// <summary>
/// Tests every particle against up to 32 volumes after each step. A particle enters when it is inside a
/// volume that did not hold it at the previous step, and exits when it leaves one; a particle born inside
/// a volume counts as already in it. Putting another region into a slot forgets which particles the old one
/// held, so the new region's first enters and exits are its own and never echoes of the old one's. Each kind
/// of event has its own action; reported particles are handed to the system's trigger callback (see
/// <see cref="ParticleSystem.GetTriggerParticles"/>).
/// </summary>
public sealed class ParticleTriggerModule
{
    public const int MaxVolumes = 32;

    private List<ParticleTriggerVolume?> _volumes = new();
    private Bounds[] _stepBounds = new Bounds[4];
    private bool[] _stepLive = new bool[4];
    private int _stepCount = -1;

    /// <summary>The system whose particles' inside state a changed slot must clear.</summary>
    internal ParticleSystem? Owner { get; set; }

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
        var changed = !SameRegion(_volumes[index], volume);
        _volumes[index] = volume;
        if (changed)
            Owner?.ForgetTriggerSlots(1u << index);
    }

    /// <summary>Puts a collider in a slot, like <see cref="SetVolume"/>; null empties the slot.</summary>
    public void SetCollider(int index, Collider? collider) =>
        SetVolume(index, collider is null ? null : ParticleTriggerVolume.FromCollider(collider));

    public void ClearVolumes()
    {
        var slots = 0u;
        for (var i = 0; i < _volumes.Count; i++)
        {
            if (_volumes[i] is not null)
                slots |= 1u << i;
        }
        _volumes.Clear();
        if (slots != 0)
            Owner?.ForgetTriggerSlots(slots);
    }

    internal bool Reports =>
        Enter == ParticleTriggerAction.Callback || Exit == ParticleTriggerAction.Callback
        || Inside == ParticleTriggerAction.Callback || Outside == ParticleTriggerAction.Callback;

    internal ParticleTriggerModule Clone()
    {
        var copy = (ParticleTriggerModule)MemberwiseClone();
        copy._volumes = new List<ParticleTriggerVolume?>(_volumes);
        copy._stepBounds = new Bounds[_stepBounds.Length];
        copy._stepLive = new bool[_stepLive.Length];
        copy._stepCount = -1;
        copy.Owner = null;
        return copy;
    }

    /// <summary>Fixes each volume's world box for one step, so most particles are turned away by a box test.</summary>
    internal void BeginStep()
    {
        var n = _volumes.Count;
        if (_stepBounds.Length < n)
        {
            _stepBounds = new Bounds[MaxVolumes];
            _stepLive = new bool[MaxVolumes];
        }
        for (var i = 0; i < n; i++)
            _stepLive[i] = _volumes[i] is { } v && v.TryGetWorldBounds(out _stepBounds[i]);
        _stepCount = n;
    }

    internal void EndStep() => _stepCount = -1;

    /// <summary>The volumes that contain a world point, as a bit mask.</summary>
    internal uint MaskAt(System.Numerics.Vector3 worldPoint)
    {
        var mask = 0u;
        if (_stepCount == _volumes.Count)
        {
            for (var i = 0; i < _stepCount; i++)
            {
                if (_stepLive[i] && _stepBounds[i].Contains(worldPoint) && _volumes[i]!.Contains(worldPoint))
                    mask |= 1u << i;
            }
            return mask;
        }
        for (var i = 0; i < _volumes.Count; i++)
        {
            if (_volumes[i] is { } v && v.Contains(worldPoint))
                mask |= 1u << i;
        }
        return mask;
    }

    private static bool SameRegion(ParticleTriggerVolume? a, ParticleTriggerVolume? b)
    {
        if (ReferenceEquals(a, b))
            return true;
        if (a is null || b is null)
            return false;
        if (a.Collider is not null || b.Collider is not null)
            return ReferenceEquals(a.Collider, b.Collider);
        return ReferenceEquals(a.Space, b.Space) && a.Center == b.Center && a.Radius == b.Radius
            && a.BoxSize == b.BoxSize && a.IsBox == b.IsBox;
    }
}
