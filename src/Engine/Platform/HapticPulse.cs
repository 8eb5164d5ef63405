namespace Engine;

/// <summary>The impact pulses the game asks for.</summary>
public enum HapticPulse
{
    Light = 0,
    Medium = 1,
    Soft = 2,
}
