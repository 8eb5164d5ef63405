namespace Engine;

internal enum AnimatorParameterType
{
    Float = 0,
    Bool = 1,

    /// <summary>A bool that a transition consumes when it fires on it.</summary>
    Trigger = 2,
}
