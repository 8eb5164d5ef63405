namespace Engine;

/// <summary>
/// Keeps a timed sequence waiting until a tween completes or is killed. A pooled tween keeps its wait across its
/// lives: the wait ends with the life it was made for.
/// </summary>
internal sealed class TweenCompletionWait : CustomYieldInstruction
{
    private readonly Tween _tween;
    private int _generation;

    public TweenCompletionWait(Tween tween)
    {
        _tween = tween;
        _generation = tween.Generation;
    }

    public override bool KeepWaiting => _tween.Generation == _generation && !_tween.IsKilled && !_tween.IsComplete;

    /// <summary>Follows the tween's new life (the runner gives a tween out again only after every wait saw it end).</summary>
    internal void Rearm() => _generation = _tween.Generation;
}
