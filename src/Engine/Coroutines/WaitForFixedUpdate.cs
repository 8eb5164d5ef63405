namespace Engine;

/// <summary>Resumes after the next physics step.</summary>
internal sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}
