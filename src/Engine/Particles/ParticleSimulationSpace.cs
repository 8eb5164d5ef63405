namespace Engine;

/// <summary>Where particles live once emitted: with the system's transform, or left behind in the world.</summary>
public enum ParticleSimulationSpace
{
    Local = 0,
    World = 1,
}
