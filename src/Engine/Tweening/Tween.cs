namespace Engine;

/// <summary>
/// A running animation of values over time: a <see cref="Tweener{T}"/> of one value, or a <see cref="Sequence"/> of
/// tweens and callbacks. A tween starts playing when it is created, advances once per frame in the
/// <see cref="FramePhase.Tweens"/> phase (by game time, or by real time after <c>SetUpdate(unscaled: true)</c>),
/// and is killed when it completes. Killed tweens are dead: every operation on them does nothing.
/// <para>
/// Safety: a tween whose target (<see cref="TweenSettingsExtensions.SetTarget{T}"/>) is a destroyed scene object is
/// killed silently; an exception in a callback or setter is logged and kills only that tween.
/// </para>
/// </summary>
public abstract class Tween
{
    private readonly TweenRunner _runner;
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;
    private Action? _onKill;
    private Action<object?>? _onCompleteWithState;
    private object? _completeState;
    private TweenCompletionWait? _completionWait;
    private float _delayLeft;
    private bool _playing = true;
    private bool _faulted;

    private protected Tween()
    {
        _runner = EngineLoop.Current.GetSystem<TweenRunner>();
        Ease = _runner.DefaultEase;
        _runner.Add(this);
    }

    /// <summary>Counts the lives of a pooled tween: a <see cref="TweenHandle"/> acts only on the life it was made for.</summary>
    internal int Generation { get; private set; }

    /// <summary>Made by the runner's pool: handed out only behind handles, and taken back once killed.</summary>
    internal bool Pooled { get; set; }

    /// <summary>The frame it was killed in, so the pool gives it out again only once every wait on it has seen that.</summary>
    internal long KilledFrame { get; private set; }

    /// <summary>What the tween animates (used by <see cref="Tweens.Kill(object, bool)"/> and safe mode); may be none.</summary>
    public object? Target { get; internal set; }

    /// <summary>Seconds between the first play and the start of the animation.</summary>
    public float Delay { get; internal set; }

    /// <summary>Length of one cycle in seconds.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Number of cycles; -1 loops forever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; }

    /// <summary>True when the tween follows real time and ignores the time scale.</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>The sequence this tween was added to; such a tween is driven by it and cannot be controlled alone.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>False once the tween has been killed (completed tweens are killed automatically).</summary>
    public bool IsActive => !IsKilled;

    /// <summary>Active, not paused and not complete.</summary>
    public bool IsPlaying => !IsKilled && _playing && !IsComplete;

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>True once the delay is over and the start values have been taken.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>Seconds played after the delay, across cycles.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Total length without the delay; infinity for endless loops.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    internal bool IsInfinite => Loops < 0;

    internal bool IsTargetDestroyed => Target is EngineObject { IsDestroyed: true };

    internal void SetStartDelay(float delay)
    {
        Delay = MathF.Max(0f, delay);
        _delayLeft = Delay;
    }

    internal void SetCallback(TweenCallbackKind kind, Action? action)
    {
        switch (kind)
        {
            case TweenCallbackKind.Start:
                _onStart = action;
                break;
            case TweenCallbackKind.Update:
                _onUpdate = action;
                break;
            case TweenCallbackKind.Complete:
                _onComplete = action;
                break;
            case TweenCallbackKind.Kill:
                _onKill = action;
                break;
        }
    }

    /// <summary>Pauses a playing tween; it keeps its place.</summary>
    public void Pause()
    {
        if (IsKilled)
            return;
        if (Parent is not null)
        {
            WarnNested(nameof(Pause));
            return;
        }
        _playing = false;
    }

    /// <summary>Resumes a paused tween.</summary>
    public void Play()
    {
        if (IsKilled)
            return;
        if (Parent is not null)
        {
            WarnNested(nameof(Play));
            return;
        }
        _playing = true;
    }

    /// <summary>
    /// Jumps to the end, runs the completion callback and kills the tween. Endless loops have no end: they are left
    /// as they are.
    /// </summary>
    public void Complete()
    {
        if (IsKilled || IsInfinite)
            return;
        if (Parent is not null)
        {
            WarnNested(nameof(Complete));
            return;
        }
        CompleteNow();
        KillNow();
    }

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> it first jumps to the end and runs the completion
    /// callback; without it the values stay where they are and the completion callback never runs. The kill
    /// callback runs either way.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
            return;
        if (Parent is not null)
        {
            WarnNested(nameof(Kill));
            return;
        }
        if (complete && !IsInfinite)
            CompleteNow();
        KillNow();
    }

    /// <summary>A wait for a timed sequence (<c>yield return tween.WaitForCompletion();</c>) that ends when the tween completes or is killed.</summary>
    public CustomYieldInstruction WaitForCompletion() => _completionWait ??= new TweenCompletionWait(this);

    /// <summary>Advances a top-level tween by one frame's delta.</summary>
    internal void Tick(float deltaTime)
    {
        if (IsKilled || !_playing || IsComplete)
            return;
        if (IsTargetDestroyed)
        {
            KillNow();
            return;
        }
        try
        {
            if (_delayLeft > 0f)
            {
                _delayLeft -= deltaTime;
                if (_delayLeft > 0f)
                    return;
                deltaTime = -_delayLeft;
                _delayLeft = 0f;
            }
            if (!HasStarted)
            {
                StartNow();
                if (IsKilled || _faulted)
                    goto Done;
            }
            var elapsed = Elapsed + deltaTime;
            var finished = !IsInfinite && elapsed >= FullDuration;
            if (finished)
                elapsed = FullDuration;
            Elapsed = elapsed;
            Render(elapsed, fireCallbacks: true);
            if (IsKilled || _faulted)
                goto Done;
            Fire(_onUpdate);
            if (finished && !IsKilled && !_faulted)
            {
                IsComplete = true;
                FireComplete();
                KillNow();
            }
        }
        catch (Exception e)
        {
            Log.Error($"Tween: {GetType().Name} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}", Target);
            _faulted = true;
        }
    Done:
        if (_faulted && !IsKilled)
            KillNow();
    }

    /// <summary>
    /// Puts a tween nested in a sequence at <paramref name="local"/> seconds after its own start (its delay already
    /// taken off). Before its first start a negative time leaves it untouched; afterwards it is clamped to the ends.
    /// </summary>
    internal void GotoAsChild(double local, bool fireCallbacks)
    {
        if (local < 0)
        {
            if (!HasStarted)
                return;
            local = 0;
        }
        var full = FullDuration;
        if (local > full)
            local = full;
        if (HasStarted && local == Elapsed)
            return;
        if (!HasStarted)
        {
            HasStarted = true;
            OnStartup();
            if (fireCallbacks)
                Fire(_onStart);
        }
        Elapsed = local;
        Render(local, fireCallbacks);
        if (fireCallbacks)
            Fire(_onUpdate);
        if (local >= full)
        {
            if (!IsComplete)
            {
                IsComplete = true;
                if (fireCallbacks)
                    FireComplete();
            }
        }
        else
        {
            IsComplete = false;
        }
    }

    /// <summary>Puts a nested tween back at its start values (a restarting sequence rewinds its children).</summary>
    internal void RewindAsChild()
    {
        if (!HasStarted)
            return;
        Elapsed = 0;
        IsComplete = false;
        RewindValues();
    }

    /// <summary>Applies the start values without callbacks.</summary>
    private protected virtual void RewindValues() => Render(0, fireCallbacks: false);

    /// <summary>Takes the start values when the delay is over (or when a sequence first reaches the tween).</summary>
    private protected virtual void OnStartup()
    {
    }

    /// <summary>Applies the animated values at a time after the delay, in [0, <see cref="FullDuration"/>].</summary>
    private protected abstract void Render(double elapsed, bool fireCallbacks);

    /// <summary>Which cycle a time falls in and the time into that cycle, <see cref="Duration"/> at the very end.</summary>
    private protected void Locate(double elapsed, out long loop, out double position)
    {
        if (Duration <= 0f)
        {
            loop = Loops < 0 ? 0 : Loops - 1;
            position = Duration;
            return;
        }
        if (!IsInfinite && elapsed >= FullDuration)
        {
            loop = Loops - 1;
            position = Duration;
            return;
        }
        loop = (long)Math.Floor(elapsed / Duration);
        position = Math.Clamp(elapsed - (double)loop * Duration, 0, Duration);
    }

    /// <summary>True for the cycles a yoyo plays backwards.</summary>
    private protected bool IsBackwardLoop(long loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    private void StartNow()
    {
        HasStarted = true;
        OnStartup();
        Fire(_onStart);
    }

    private void CompleteNow()
    {
        if (IsComplete)
            return;
        try
        {
            if (!HasStarted)
                StartNow();
            if (!IsKilled && !_faulted)
            {
                Elapsed = FullDuration;
                Render(Elapsed, fireCallbacks: true);
                IsComplete = true;
                FireComplete();
            }
        }
        catch (Exception e)
        {
            Log.Error($"Tween: {GetType().Name} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}", Target);
            _faulted = true;
        }
    }

    internal void KillNow()
    {
        if (IsKilled)
            return;
        IsKilled = true;
        KilledFrame = Time.FrameCount;
        _playing = false;
        Fire(_onKill);
        _runner.NoteKilled();
    }

    /// <summary>A completion callback with a state, so a caller can name what to do without making a closure.</summary>
    internal void SetCompleteCallback(Action<object?>? action, object? state)
    {
        _onCompleteWithState = action;
        _completeState = state;
    }

    private void FireComplete()
    {
        Fire(_onComplete);
        if (_onCompleteWithState is not { } action)
            return;
        try
        {
            action(_completeState);
        }
        catch (Exception e)
        {
            Log.Error($"Tween: a callback threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}", Target);
            Root._faulted = true;
        }
    }

    /// <summary>Starts a pooled tween's next life: every setting and state as a new tween has them, playing again.</summary>
    internal void ResetForReuse()
    {
        Generation++;
        _onStart = null;
        _onUpdate = null;
        _onComplete = null;
        _onKill = null;
        _onCompleteWithState = null;
        _completeState = null;
        _delayLeft = 0f;
        _playing = true;
        _faulted = false;
        Target = null;
        Delay = 0f;
        Loops = 1;
        LoopType = default;
        Ease = _runner.DefaultEase;
        IsUnscaled = false;
        Parent = null;
        IsComplete = false;
        IsKilled = false;
        HasStarted = false;
        Elapsed = 0;
        _completionWait?.Rearm();
        _runner.Add(this);
    }

    /// <summary>Runs a callback; an exception is logged and marks the top-level tween to be killed.</summary>
    private protected void Fire(Action? action)
    {
        if (action is null)
            return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"Tween: a callback threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}", Target);
            Root._faulted = true;
        }
    }

    private Tween Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
                t = t.Parent;
            return t;
        }
    }

    private void WarnNested(string operation) =>
        Log.Warning($"Tween: {operation} ignored on a tween inside a sequence; control the sequence instead.", Target);
}
