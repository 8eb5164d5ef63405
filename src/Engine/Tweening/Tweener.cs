namespace Engine;

/// <summary>
/// A tween of one value read and written through a getter and a setter. The start value is read when the tween
/// starts (after its delay), so a tween queued behind others starts from wherever they left the value.
/// </summary>
public abstract class Tweener<T> : Tween
    where T : struct
{
    private Func<T>? _getter;
    private Action<T>? _setter;
    // Or, for pooled tweens, static accessors of a target: no closure is made per tween.
    private object? _accessed;
    private Func<object, T>? _get;
    private Action<object, T>? _set;
    private T _start;
    private T _end;
    private T _change;
    private bool _fromSet;
    private T _fromValue;

    private protected Tweener(Func<T> getter, Action<T> setter, T endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _end = endValue;
        Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
    }

    /// <summary>A pooled tweener, given its value with <see cref="Use"/>.</summary>
    private protected Tweener()
    {
    }

    /// <summary>Animates a value read and written by static accessors of <paramref name="target"/>, from a fresh start.</summary>
    internal void Use(object target, Func<object, T> get, Action<object, T> set, T endValue, float duration)
    {
        _getter = null;
        _setter = null;
        _accessed = target;
        _get = get;
        _set = set;
        _start = default;
        _end = endValue;
        _change = default;
        _fromSet = false;
        _fromValue = default;
        IsRelative = false;
        Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        Target = target;
    }

    private T GetValue() => _getter is not null ? _getter() : _get!(_accessed!);

    private void SetValue(T value)
    {
        if (_setter is not null)
            _setter(value);
        else
            _set!(_accessed!, value);
    }

    /// <summary>The value at the start; known once the tween has started.</summary>
    public T StartValue => _start;

    /// <summary>The value at the end of a cycle (for relative tweens, known once started).</summary>
    public T EndValue => _end;

    /// <summary>When true the end value is an offset added to the start value.</summary>
    public bool IsRelative { get; private set; }

    /// <summary>Makes the end value an offset from the start value ("move x by +30").</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        if (!HasStarted)
            IsRelative = relative;
        return this;
    }

    /// <summary>
    /// Plays from the given end value back to the current value. The value jumps to the from-value at once.
    /// </summary>
    public Tweener<T> From()
    {
        if (HasStarted || IsKilled)
            return this;
        var current = GetValue();
        var from = IsRelative ? Add(current, _end) : _end;
        IsRelative = false;
        _end = current;
        SetFrom(from);
        return this;
    }

    /// <summary>Plays from an explicit start value to the end value; the value jumps to it at once.</summary>
    public Tweener<T> From(T fromValue)
    {
        if (HasStarted || IsKilled)
            return this;
        SetFrom(fromValue);
        return this;
    }

    private void SetFrom(T from)
    {
        _fromSet = true;
        _fromValue = from;
        if (!IsTargetDestroyed)
            SetValue(from);
    }

    private protected override void OnStartup()
    {
        _start = _fromSet ? _fromValue : GetValue();
        if (IsRelative)
            _end = Add(_start, _end);
        _change = Subtract(_end, _start);
    }

    private protected override void Render(double elapsed, bool fireCallbacks)
    {
        if (IsTargetDestroyed)
            return;
        Locate(elapsed, out var loop, out var position);
        var progress = Duration <= 0f ? 1f : (float)(position / Duration);
        if (IsBackwardLoop(loop))
            progress = 1f - progress;
        var eased = Easing.Evaluate(Ease, progress);
        var value = Interpolate(_start, _end, eased);
        if (LoopType == LoopType.Incremental && loop > 0)
            value = Add(value, Scale(_change, loop));
        SetValue(value);
    }

    /// <summary>The value at eased progress t, which may leave [0, 1] for overshooting eases.</summary>
    private protected abstract T Interpolate(T from, T to, float t);

    private protected abstract T Add(T a, T b);

    private protected abstract T Subtract(T a, T b);

    private protected abstract T Scale(T a, long times);
}
