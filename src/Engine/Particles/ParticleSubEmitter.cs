namespace Engine;

/// <summary>
/// Another particle system fed by this one: when a particle dies (its lifetime ran out or a trigger killed it),
/// <see cref="Count"/> particles are emitted by <see cref="System"/> where it died.
/// </summary>
public readonly record struct ParticleSubEmitter(ParticleSystem System, int Count = 1);
