namespace Engine;

/// <summary>The kinds of trigger report: a particle came into a volume, left all of them, is inside one, or outside all.</summary>
public enum ParticleTriggerEventType
{
    Enter = 0,
    Exit = 1,
    Inside = 2,
    Outside = 3,
}
