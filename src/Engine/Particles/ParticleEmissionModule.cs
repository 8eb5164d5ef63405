namespace Engine;

/// <summary>How many particles are born: a steady rate over time, and bursts at set times of each cycle.</summary>
public sealed class ParticleEmissionModule
{
    private List<ParticleBurst> _bursts = new();
    private float _rateOverTime = 10f;

    public bool Enabled { get; set; } = true;

    /// <summary>Particles per second; may change while the system plays (the fraction carried over is kept).</summary>
    public float RateOverTime
    {
        get => _rateOverTime;
        set => _rateOverTime = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    public IReadOnlyList<ParticleBurst> Bursts => _bursts;

    public void AddBurst(ParticleBurst burst) => _bursts.Add(burst);

    public void SetBursts(params ParticleBurst[] bursts) => _bursts = new List<ParticleBurst>(bursts);

    public void ClearBursts() => _bursts.Clear();

    internal ParticleEmissionModule Clone()
    {
        var copy = (ParticleEmissionModule)MemberwiseClone();
        copy._bursts = new List<ParticleBurst>(_bursts);
        return copy;
    }

    /// <summary>Burst particles due in the cycle time window (from, to].</summary>
    internal int BurstCount(float from, float to, bool includeStart)
    {
        var count = 0;
        foreach (var burst in _bursts)
        {
            var cycles = Math.Max(1, burst.Cycles);
            var interval = Math.Max(1e-4f, burst.Interval);
            for (var c = 0; c < cycles; c++)
            {
                var at = burst.Time + c * interval;
                if (at > to)
                    break;
                if (at > from || (includeStart && at == from))
                    count += Math.Max(0, burst.Count);
            }
        }
        return count;
    }
}
