namespace Engine;

/// <summary>A subsystem owned by the loop (physics world, tweens, input...). Created on first use, one per loop.</summary>
public interface IEngineSystem
{
    /// <summary>Called once when the system is created; add frame hooks here.</summary>
    void Install(EngineLoop loop);
}
