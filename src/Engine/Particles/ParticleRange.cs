namespace Engine;

/// <summary>A start value: a constant, or drawn uniformly between two bounds for each particle.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static implicit operator ParticleRange(float value) => new(value, value);

    public bool IsConstant => Min == Max;

    internal float Pick(ref ParticleRandom random) => IsConstant ? Min : random.Range(Min, Max);
}
