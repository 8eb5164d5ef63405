using Engine;

namespace Kestrel;

/// <summary>
/// Marks a static method to run when the application loads: before the first scene in the editor, after it on a
/// device. This build always runs as on a device.
/// </summary>
internal sealed class AwakeStaticAttribute : RuntimeInitializeOnLoadMethodAttribute
{
    /// <summary>True only when running inside an editor; this engine has none.</summary>
    public static bool IsEditor { get; } = false;

    public AwakeStaticAttribute()
        : base(IsEditor ? RuntimeInitializeLoadType.BeforeSceneLoad : RuntimeInitializeLoadType.AfterSceneLoad)
    {
    }

    /// <summary>Marks a type's load-time work as done; nothing needs recording.</summary>
    public static void Done(Type target)
    {
    }
}
