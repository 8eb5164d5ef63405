namespace Engine;

/// <summary>
/// A timeline of tweens and callbacks that plays as one tween: <see cref="Append"/> puts a tween after everything so
/// far, <see cref="Join"/> runs one together with the last one added, <see cref="Insert"/> places one at a time.
/// Tweens added to a sequence are driven by it alone. A sequence can be filled only before it starts (it starts
/// in the first tween update after it was created). A sequence runs linearly; its tweens keep their own eases.
/// </summary>
public sealed class Sequence : Tween
{
    /// <summary>More cycles than this within one frame are skipped instead of replayed one by one.</summary>
    private const int MaxCyclesPerRender = 64;

    private readonly List<Item> _items = new();
    private double _lastInsertTime;
    private long _currentLoop;
    private double _timeline;

    internal Sequence()
    {
        Ease = Ease.Linear;
    }

    /// <summary>Puts a tween at the end of the sequence.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Runs a tween at the same time as the last tween or callback added.</summary>
    public Sequence Join(Tween tween) => Insert((float)_lastInsertTime, tween);

    /// <summary>Places a tween at a time from the start of the sequence; it overlaps whatever runs then.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        if (!CanAdd(tween))
            return this;
        if (tween.IsInfinite)
        {
            Log.Warning("Tween: a tween looping forever can't be nested in a sequence; it plays one cycle.", tween.Target);
            tween.Loops = 1;
        }
        tween.Parent = this;
        var at = MathF.Max(0f, atPosition);
        _items.Add(new Item(at, tween, null));
        _lastInsertTime = at;
        Extend(at + tween.Delay + tween.FullDuration);
        return this;
    }

    /// <summary>Puts a tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanAdd(tween))
            return this;
        if (tween.IsInfinite)
            tween.Loops = 1;
        var length = tween.Delay + (float)tween.FullDuration;
        Shift(length);
        tween.Parent = this;
        _items.Insert(0, new Item(0, tween, null));
        _lastInsertTime = 0;
        return this;
    }

    /// <summary>Adds a pause at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (IsLocked())
            return this;
        _lastInsertTime = Duration;
        Extend(Duration + MathF.Max(0f, seconds));
        return this;
    }

    /// <summary>Adds a pause at the start, moving everything later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (IsLocked())
            return this;
        Shift(MathF.Max(0f, seconds));
        _lastInsertTime = 0;
        return this;
    }

    /// <summary>Calls back when the sequence reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Calls back when the sequence reaches a time (once per cycle, going forward).</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (IsLocked())
            return this;
        var at = MathF.Max(0f, atPosition);
        _items.Add(new Item(at, null, callback));
        _lastInsertTime = at;
        Extend(at);
        return this;
    }

    private bool IsLocked()
    {
        if (HasStarted || IsKilled)
        {
            Log.Warning("Tween: a sequence can't be changed once it has started.", Target);
            return true;
        }
        return false;
    }

    private bool CanAdd(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (IsLocked())
            return false;
        if (ReferenceEquals(tween, this) || tween.Parent is not null || tween.HasStarted || tween.IsKilled)
        {
            Log.Warning("Tween: only a fresh tween that is in no other sequence can be added to a sequence.", tween.Target);
            return false;
        }
        return true;
    }

    private void Extend(double end)
    {
        if (end > Duration)
            Duration = (float)end;
    }

    private void Shift(float by)
    {
        for (var i = 0; i < _items.Count; i++)
            _items[i].Start += by;
        _lastInsertTime += by;
        Duration += by;
    }

    private protected override void Render(double elapsed, bool fireCallbacks)
    {
        Locate(elapsed, out var loop, out var target);
        if (IsBackwardLoop(loop))
            target = Duration - target;

        if (loop - _currentLoop > MaxCyclesPerRender)
        {
            // A very short cycle over a long frame: skip to the cycle before the target.
            _currentLoop = loop - 1;
            EnterNextCycleFromEnd();
        }
        while (_currentLoop < loop)
        {
            var cycleEnd = IsBackwardLoop(_currentLoop) ? 0 : Duration;
            MoveTimeline(_timeline, cycleEnd, fireCallbacks);
            EnterNextCycleFromEnd();
        }
        MoveTimeline(_timeline, target, fireCallbacks);
    }

    private void EnterNextCycleFromEnd()
    {
        _currentLoop++;
        if (LoopType == LoopType.Yoyo)
        {
            _timeline = IsBackwardLoop(_currentLoop) ? Duration : 0;
        }
        else
        {
            RewindItems();
            _timeline = 0;
        }
    }

    private void MoveTimeline(double from, double to, bool fireCallbacks)
    {
        if (to >= from)
        {
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item.Start > to)
                    continue;
                if (item.Tween is { } tween)
                {
                    tween.GotoAsChild(to - item.Start - tween.Delay, fireCallbacks);
                }
                else if (!item.Fired)
                {
                    item.Fired = true;
                    if (fireCallbacks)
                        Fire(item.Callback);
                }
                if (IsKilled)
                    return;
            }
        }
        else
        {
            // Backwards (a yoyo cycle): later items first, so earlier ones win on shared values; no callbacks.
            for (var i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                if (item.Tween is { } tween && item.Start <= from)
                    tween.GotoAsChild(to - item.Start - tween.Delay, fireCallbacks: false);
            }
        }
        _timeline = to;
    }

    private void RewindItems()
    {
        // Latest first, so the values end at what the earliest tweens started from.
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            item.Tween?.RewindAsChild();
            item.Fired = false;
        }
    }

    private protected override void RewindValues()
    {
        RewindItems();
        _currentLoop = 0;
        _timeline = 0;
    }

    private sealed class Item
    {
        public Item(double start, Tween? tween, Action? callback)
        {
            Start = start;
            Tween = tween;
            Callback = callback;
        }

        public double Start { get; set; }

        public Tween? Tween { get; }

        public Action? Callback { get; }

        public bool Fired { get; set; }
    }
}
