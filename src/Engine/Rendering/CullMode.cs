namespace Engine;

/// <summary>Which faces a material hides.</summary>
public enum CullMode
{
    /// <summary>Draws both sides.</summary>
    Off = 0,
    Front = 1,
    Back = 2,
}
