namespace Engine;

/// <summary>
/// Receives a particle system's trigger reports on the system's own object, after a step in which some
/// particle met an event whose action is <see cref="ParticleTriggerAction.Callback"/>.
/// </summary>
public interface IParticleTriggerHandler
{
    void OnParticleTrigger(ParticleSystem system);
}
