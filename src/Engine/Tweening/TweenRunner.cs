namespace Engine;

/// <summary>
/// Advances every top-level tween once per frame in <see cref="FramePhase.Tweens"/>: scaled tweens by the game delta
/// (frozen while the time scale is 0), unscaled ones by the real delta. Tweens created during the update start
/// advancing next frame. Steady-state updates allocate nothing: the lists are reused and compacted in place.
/// </summary>
internal sealed class TweenRunner : IEngineSystem
{
    private readonly List<Tween> _tweens = new(256);
    private readonly List<Tween> _added = new(64);
    // Pooled tweens killed lately, and those free to live again, by type.
    private readonly List<Tween> _cooling = new(64);
    private readonly Dictionary<Type, Stack<Tween>> _free = new();
    private bool _updating;
    private bool _hasKilled;
    private Ease _defaultEase = Ease.OutQuad;

    /// <summary>Ease given to new tweens; <see cref="Ease.Unset"/> falls back to <see cref="Ease.OutQuad"/>.</summary>
    public Ease DefaultEase
    {
        get => _defaultEase;
        set => _defaultEase = value == Ease.Unset ? Ease.OutQuad : value;
    }

    /// <summary>Top-level tweens that are alive (playing, paused or waiting for their delay).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _tweens.Count; i++)
            {
                if (IsTopLevelAlive(_tweens[i]))
                    n++;
            }
            for (var i = 0; i < _added.Count; i++)
            {
                if (IsTopLevelAlive(_added[i]))
                    n++;
            }
            return n;
        }
    }

    public void Install(EngineLoop loop) => loop.AddHook(FramePhase.Tweens, Update);

    internal void Add(Tween tween)
    {
        if (_updating)
            _added.Add(tween);
        else
            _tweens.Add(tween);
    }

    internal void NoteKilled() => _hasKilled = true;

    private static bool IsTopLevelAlive(Tween t) => !t.IsKilled && t.Parent is null;

    private void Update()
    {
        var scaled = Time.DeltaTime;
        var unscaled = Time.UnscaledDeltaTime;
        _updating = true;
        try
        {
            for (var i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (t.Parent is not null)
                {
                    _hasKilled = true; // nested since creation: the sequence drives it, drop it from this list
                    continue;
                }
                t.Tick(t.IsUnscaled ? unscaled : scaled);
            }
        }
        finally
        {
            _updating = false;
        }
        if (_hasKilled)
            Compact();
        if (_cooling.Count > 0)
            Cool();
        if (_added.Count > 0)
        {
            for (var i = 0; i < _added.Count; i++)
                _tweens.Add(_added[i]);
            _added.Clear();
        }
    }

    /// <summary>
    /// A pooled tweener of a type: one killed at least two frames ago (every sequence waiting on it has seen it end:
    /// waits are checked once a frame), started on a new life, or a new one.
    /// </summary>
    internal T Rent<T>()
        where T : Tween, new()
    {
        if (_free.TryGetValue(typeof(T), out var free) && free.Count > 0)
        {
            var reused = (T)free.Pop();
            reused.ResetForReuse();
            return reused;
        }
        return new T { Pooled = true };
    }

    private void Cool()
    {
        var write = 0;
        for (var read = 0; read < _cooling.Count; read++)
        {
            var t = _cooling[read];
            if (t.KilledFrame > Time.FrameCount - 2)
            {
                _cooling[write++] = t;
                continue;
            }
            if (!_free.TryGetValue(t.GetType(), out var free))
                _free[t.GetType()] = free = new Stack<Tween>();
            free.Push(t);
        }
        _cooling.RemoveRange(write, _cooling.Count - write);
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (!IsTopLevelAlive(t))
            {
                if (t.Pooled && t.IsKilled)
                    _cooling.Add(t);
                continue;
            }
            _tweens[write++] = t;
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
        _hasKilled = false;
    }

    /// <summary>Kills the live top-level tweens whose target is the given object (all of them for none); returns how many.</summary>
    internal int Kill(object? target, bool complete, bool all)
    {
        var killed = KillIn(_tweens, target, complete, all);
        killed += KillIn(_added, target, complete, all);
        return killed;
    }

    private static int KillIn(List<Tween> list, object? target, bool complete, bool all)
    {
        var killed = 0;
        // Index loop: callbacks of a killed tween may create new tweens (they land in the list's tail).
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!IsTopLevelAlive(t) || (!all && !Equals(t.Target, target)))
                continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>True when a live top-level tween has this target.</summary>
    internal bool IsTweening(object target)
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            if (IsTopLevelAlive(_tweens[i]) && Equals(_tweens[i].Target, target))
                return true;
        }
        for (var i = 0; i < _added.Count; i++)
        {
            if (IsTopLevelAlive(_added[i]) && Equals(_added[i].Target, target))
                return true;
        }
        return false;
    }
}
