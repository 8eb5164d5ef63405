using System.Numerics;

namespace Engine;

/// <summary>
/// One live particle. Position and velocity are in the system's simulation space (world, or the system's
/// local space). <see cref="Size"/> and <see cref="Color"/> are the current values after the over-lifetime
/// modules; when particles are written back, the start values and the remaining lifetime are what count.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds left; a particle whose lifetime runs out dies at the next simulation step.</summary>
    public float RemainingLifetime;

    public float StartLifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>Current size (start size times the size-over-lifetime curve).</summary>
    public float Size;

    /// <summary>Current colour (start colour times the colour-over-lifetime gradient).</summary>
    public Color Color;

    /// <summary>Which trigger volumes contained the particle at the last step (bit per volume).</summary>
    internal uint InsideMask;

    /// <summary>Resting on a surface (collision module): it stays put until a velocity is written into it.</summary>
    internal bool Resting;

    /// <summary>The pile cell this resting particle raises, and by how much (0 when it raises none).</summary>
    internal int StackCell;

    internal float StackShare;

    /// <summary>The particle has landed and rests on a surface (see <see cref="ParticleCollisionModule"/>).</summary>
    public readonly bool IsResting => Resting;

    /// <summary>Age as a fraction of the lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? Math.Clamp(1f - RemainingLifetime / StartLifetime, 0f, 1f) : 1f;
}
