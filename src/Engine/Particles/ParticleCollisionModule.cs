namespace Engine;

/// <summary>
/// Lets particles hit the colliders on <see cref="CollidesWith"/>: a moving particle sweeps its path each step
/// and, on a hit, stops on the surface at its radius, keeps <see cref="Bounce"/> of the speed into the surface
/// (turned back) and loses <see cref="Dampen"/> of the speed along it. A particle that lands on a surface
/// facing up at less than <see cref="RestSpeed"/> comes to rest: it stays put, feels no gravity and costs no
/// more queries until something writes a velocity into it. With <see cref="StackCellSize"/> set, resting
/// particles pile up: each one raises the ground of its spot for those that land there after it.
/// </summary>
public sealed class ParticleCollisionModule
{
    private float _bounce = 0.2f;
    private float _dampen = 0.4f;
    private float _radiusScale = 1f;
    private float _restSpeed = 0.4f;
    private float _restNormal = 0.6f;
    private float _stackCellSize;
    private float _stackHeight = 0.35f;

    public bool Enabled { get; set; }

    /// <summary>Layers whose (non-trigger) colliders stop particles.</summary>
    public int CollidesWith { get; set; } = Layers.Everything;

    /// <summary>Share of the speed into the surface that comes back out, 0 (none) to 1 (all).</summary>
    public float Bounce
    {
        get => _bounce;
        set => _bounce = Clamp01(value);
    }

    /// <summary>Share of the speed along the surface lost on each hit, 0 (slides on) to 1 (stops).</summary>
    public float Dampen
    {
        get => _dampen;
        set => _dampen = Clamp01(value);
    }

    /// <summary>Collision radius as a multiple of half the particle's size.</summary>
    public float RadiusScale
    {
        get => _radiusScale;
        set => _radiusScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>A particle leaving a hit slower than this (units per second) on a floor-like surface rests.</summary>
    public float RestSpeed
    {
        get => _restSpeed;
        set => _restSpeed = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Smallest upward component of a surface normal a particle can rest on (0.6 ≈ 53° of slope).</summary>
    public float RestNormal
    {
        get => _restNormal;
        set => _restNormal = Math.Clamp(float.IsFinite(value) ? value : 0.6f, 0f, 1f);
    }

    /// <summary>Width of the cells in which resting particles pile up (world units); 0 lays every particle on the surface.</summary>
    public float StackCellSize
    {
        get => _stackCellSize;
        set => _stackCellSize = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>How much a resting particle raises its cell, as a share of its size (its neighbours get half).</summary>
    public float StackHeight
    {
        get => _stackHeight;
        set => _stackHeight = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    internal ParticleCollisionModule Clone() => (ParticleCollisionModule)MemberwiseClone();

    private static float Clamp01(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
}
