namespace Engine;

/// <summary>Keeps a timed sequence waiting until a tween completes or is killed.</summary>
internal sealed class TweenCompletionWait : CustomYieldInstruction
{
    private readonly Tween _tween;

    public TweenCompletionWait(Tween tween) => _tween = tween;

    public override bool KeepWaiting => !_tween.IsKilled && !_tween.IsComplete;
}
