namespace Engine;

/// <summary>Waits while the condition holds (checked once per frame).</summary>
internal sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _condition;

    public WaitWhile(Func<bool> condition) => _condition = condition;

    public override bool KeepWaiting => _condition();
}
