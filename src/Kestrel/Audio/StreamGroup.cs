namespace Kestrel;

/// <summary>The sound groups; the value is the group's index.</summary>
public enum StreamGroup
{
    FX = 0,
    VOICE = 1,
    MUSIC = 2,
}
