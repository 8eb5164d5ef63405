namespace Engine;

/// <summary>A value over a particle's normalised age (0 at birth, 1 at death), linear between keys.</summary>
public sealed class ParticleCurve
{
    private readonly (float Time, float Value)[] _keys;

    /// <summary>Keys of (age 0..1, value); they are sorted by age.</summary>
    public ParticleCurve(params (float Time, float Value)[] keys)
    {
        _keys = keys.Length == 0 ? new[] { (0f, 1f) } : keys.OrderBy(static k => k.Time).ToArray();
    }

    public static ParticleCurve Constant(float value) => new((0f, value));

    public static ParticleCurve Linear(float start, float end) => new((0f, start), (1f, end));

    public IReadOnlyList<(float Time, float Value)> Keys => _keys;

    public float Evaluate(float t)
    {
        var keys = _keys;
        if (t <= keys[0].Time)
            return keys[0].Value;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                return t1 > t0 ? v0 + (v1 - v0) * ((t - t0) / (t1 - t0)) : v1;
            }
        }
        return keys[^1].Value;
    }
}
