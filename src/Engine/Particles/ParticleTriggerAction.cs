namespace Engine;

/// <summary>What happens to a particle for one kind of trigger event.</summary>
public enum ParticleTriggerAction
{
    Ignore = 0,

    /// <summary>The particle dies (its death feeds death sub-emitters).</summary>
    Kill = 1,

    /// <summary>The particle is reported through the trigger callback.</summary>
    Callback = 2,
}
