namespace Engine;

/// <summary>Waits until the condition holds (checked once per frame).</summary>
internal sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition) => _condition = condition;

    public override bool KeepWaiting => !_condition();
}
