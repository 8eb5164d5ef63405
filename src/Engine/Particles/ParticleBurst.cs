namespace Engine;

/// <summary>
/// A number of particles emitted at once at <paramref name="Time"/> seconds into each cycle of the system, then
/// again every <paramref name="Interval"/> seconds, <paramref name="Cycles"/> times in all.
/// </summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);
