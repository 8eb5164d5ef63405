namespace Engine;

/// <summary>
/// The caller's hold on a pooled tween (see <see cref="PooledTweens"/>): the tween and the life it was made for.
/// Once that life is over (completed or killed) the handle does nothing and reports the tween inactive, even after
/// the pool has given the tween out again. A value, so keeping or dropping one makes nothing for the collector.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _generation;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _generation = tween.Generation;
    }

    private Tween? Live => _tween is not null && _tween.Generation == _generation && !_tween.IsKilled ? _tween : null;

    /// <summary>True while the tween plays (or waits for its delay) the life this handle was made for.</summary>
    public bool IsActive => Live is not null;

    public TweenHandle SetEase(Ease ease)
    {
        Live?.SetEase(ease);
        return this;
    }

    /// <summary>Repeats the tween; -1 loops forever (set it before the tween starts).</summary>
    public TweenHandle SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Live?.SetLoops(loops, loopType);
        return this;
    }

    /// <summary>Waits this many seconds before starting (set it before the tween starts).</summary>
    public TweenHandle SetDelay(float seconds)
    {
        Live?.SetDelay(seconds);
        return this;
    }

    /// <summary>Runs once the tween completes; a cached delegate makes nothing per tween.</summary>
    public TweenHandle OnComplete(Action? action)
    {
        Live?.OnComplete(action);
        return this;
    }

    /// <summary>Runs with <paramref name="state"/> once the tween completes: a static lambda and its state, no closure.</summary>
    public TweenHandle OnComplete(Action<object?>? action, object? state)
    {
        Live?.SetCompleteCallback(action, state);
        return this;
    }

    /// <summary>Runs by real time (it keeps going while the game is paused) instead of game time.</summary>
    public TweenHandle SetUpdate(bool unscaled)
    {
        if (Live is { } tween)
            tween.IsUnscaled = unscaled;
        return this;
    }

    /// <summary>The length of this life's tween; 0 once it is over.</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Jumps this life's tween to its end and runs its completion callback.</summary>
    public void Complete() => Live?.Complete();

    /// <summary>Stops the tween of this life (at its end values first with <paramref name="complete"/>).</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    /// <summary>
    /// A wait for a timed sequence to yield at once: it ends when this life of the tween completes or is killed. The
    /// pool gives the tween out again only after every waiting sequence has seen that; a wait kept longer follows
    /// the tween's next life.
    /// </summary>
    public CustomYieldInstruction WaitForCompletion() => Live?.WaitForCompletion() ?? CompletedWait.Instance;

    private sealed class CompletedWait : CustomYieldInstruction
    {
        public static readonly CompletedWait Instance = new();

        public override bool KeepWaiting => false;
    }
}
