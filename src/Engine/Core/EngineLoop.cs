namespace Engine;

/// <summary>
/// The frame loop. One frame runs, in this order:
/// <list type="number">
/// <item>the clock advances and <see cref="Time"/> is updated;</item>
/// <item>work posted from other threads runs (<see cref="FramePhase.MainThreadQueue"/>);</item>
/// <item>pointer sources write the frame's pointer: the window's mouse, a replay, scripted players
/// (<see cref="FramePhase.PointerSources"/>);</item>
/// <item>input: pointer events are delivered, UI first (<see cref="FramePhase.Input"/>);</item>
/// <item>zero or more physics steps: FixedUpdate, the physics world step with contact and trigger callbacks
/// (<see cref="FramePhase.FixedStep"/>), then sequences waiting for a fixed step;</item>
/// <item>Start of newly enabled behaviours, then Update (<see cref="FramePhase.Update"/>);</item>
/// <item>timed sequences resume, then tweens advance (<see cref="FramePhase.Tweens"/>);</item>
/// <item>LateUpdate (<see cref="FramePhase.LateUpdate"/>);</item>
/// <item>rendering with camera pre/post-render callbacks (<see cref="FramePhase.Render"/>);</item>
/// <item>end-of-frame waits resume, then one-frame input flags are cleared (<see cref="FramePhase.EndOfFrame"/>);</item>
/// <item>deferred destroys, then a pending scene change.</item>
/// </list>
/// There is one loop per process (<see cref="Current"/>); tests call <see cref="Reset"/> for a fresh world.
/// </summary>
public sealed partial class EngineLoop
{
    /// <summary>At most this many physics steps per frame, so a slow frame cannot spiral.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    private static EngineLoop? _current;

    private readonly BehaviourList _updates = new(0);
    private readonly BehaviourList _lateUpdates = new(1);
    private readonly BehaviourList _fixedUpdates = new(2);
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<EngineObject> _destroyNow = new();
    private readonly List<(EngineObject Target, double At)> _destroyLater = new();
    private readonly List<(Action Action, int Order)>[] _hooks;
    private readonly Dictionary<Type, IEngineSystem> _systems = new();
    private double _fixedAccumulator;

    private EngineLoop(IClock clock)
    {
        Clock = clock;
        _hooks = new List<(Action, int)>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < _hooks.Length; i++)
            _hooks[i] = new List<(Action, int)>();
    }

    public static EngineLoop Current => _current ??= CreateFresh(new FixedStepClock());

    public IClock Clock { get; }

    public CoroutineScheduler Coroutines { get; } = new();

    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Behaviours currently receiving Update.</summary>
    public int UpdateCount => _updates.Count;

    /// <summary>Replaces the whole engine world with a new, empty one driven by the given clock.</summary>
    public static EngineLoop Reset(IClock? clock = null)
    {
        if (_current is not null)
            _current.Coroutines.StopEverything();
        _current = CreateFresh(clock ?? new FixedStepClock());
        return _current;
    }

    private static EngineLoop CreateFresh(IClock clock)
    {
        var loop = new EngineLoop(clock);
        _current = loop;
        // The clock, the quit flags, the scene table and the random generator are read all through every frame, so
        // they stay in plain static fields and start over here; every other per-run value is held by the world
        // (GetOrCreate) and goes with the old one.
        Time.Reset();
        Application.Reset();
        SceneManager.Reset();
        SharedRandom.ReseedFromTicks();
        return loop;
    }

    /// <summary>Runs a hook every frame at a phase; lower order runs first within the phase.</summary>
    public void AddHook(FramePhase phase, Action action, int order = 0)
    {
        var list = _hooks[(int)phase];
        list.Add((action, order));
        list.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public void RemoveHook(FramePhase phase, Action action) =>
        _hooks[(int)phase].RemoveAll(h => h.Action == action);

    /// <summary>The loop's one instance of a subsystem, created and installed on first use.</summary>
    public T GetSystem<T>()
        where T : class, IEngineSystem, new()
    {
        if (_systems.TryGetValue(typeof(T), out var existing))
            return (T)existing;
        var system = new T();
        _systems[typeof(T)] = system;
        system.Install(this);
        return system;
    }

    /// <summary>The subsystem if it exists, without creating it.</summary>
    public T? FindSystem<T>()
        where T : class, IEngineSystem =>
        _systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs frames until the predicate holds or the limit is reached; returns the frames run.</summary>
    public int RunUntil(Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
                return i;
            RunFrame();
        }
        return maxFrames;
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
            RunFrame();
    }

    public void RunFrame()
    {
        Clock.BeginFrame();
        Time.BeginFrame(Clock.Now);

        MainThread.Drain();
        RunHooks(FramePhase.MainThreadQueue);
        RunHooks(FramePhase.PointerSources);
        RunHooks(FramePhase.Input);

        RunFixedSteps();

        RunPendingStarts();
        _updates.Run(static b => b.CallUpdate());
        RunHooks(FramePhase.Update);

        Coroutines.ResumeFrame();
        RunHooks(FramePhase.Tweens);

        _lateUpdates.Run(static b => b.CallLateUpdate());
        RunHooks(FramePhase.LateUpdate);

        RunHooks(FramePhase.Render);

        Coroutines.ResumeEndOfFrame();
        RunHooks(FramePhase.EndOfFrame);

        RunDestroys();
        SceneManager.ProcessPending();
    }

    private void RunFixedSteps()
    {
        var step = Time.FixedDeltaTime;
        if (step <= 0)
            return;
        _fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        while (_fixedAccumulator >= step && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= step;
            steps++;
            Time.FixedTime += step;
            _fixedUpdates.Run(static b => b.CallFixedUpdate());
            RunHooks(FramePhase.FixedStep);
            Coroutines.ResumeFixed();
        }
        if (steps == MaxFixedStepsPerFrame && _fixedAccumulator > step)
            _fixedAccumulator = 0; // clamp: drop the backlog instead of catching up forever
    }

    private void RunHooks(FramePhase phase)
    {
        var list = _hooks[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Action();
            }
            catch (Exception e)
            {
                Log.Error($"EngineLoop: {phase} hook threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }

    private void RunPendingStarts()
    {
        // Start can enable further behaviours; they start in the same pass.
        for (var i = 0; i < _pendingStart.Count; i++)
            _pendingStart[i].CallStart();
        _pendingStart.Clear();
    }

    internal void Register(Behaviour b)
    {
        var overrides = b.Overrides;
        if ((overrides & Behaviour.Callbacks.Update) != 0)
            _updates.Add(b);
        if ((overrides & Behaviour.Callbacks.LateUpdate) != 0)
            _lateUpdates.Add(b);
        if ((overrides & Behaviour.Callbacks.FixedUpdate) != 0)
            _fixedUpdates.Add(b);
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _pendingStart.Add(b);
        }
    }

    internal void Unregister(Behaviour b)
    {
        _updates.Remove(b);
        _lateUpdates.Remove(b);
        _fixedUpdates.Remove(b);
    }

    internal void QueueDestroy(EngineObject target, float delay)
    {
        if (delay <= 0)
            _destroyNow.Add(target);
        else
            _destroyLater.Add((target, Time.GameTime + delay));
    }

    private void RunDestroys()
    {
        if (_destroyLater.Count > 0)
        {
            for (var i = _destroyLater.Count - 1; i >= 0; i--)
            {
                if (Time.GameTime >= _destroyLater[i].At)
                {
                    _destroyNow.Add(_destroyLater[i].Target);
                    _destroyLater.RemoveAt(i);
                }
            }
        }
        // Destroying can queue more destroys (OnDestroy of a component destroying another object): drain fully.
        for (var i = 0; i < _destroyNow.Count; i++)
            _destroyNow[i].DestroyNow();
        _destroyNow.Clear();
    }

    /// <summary>Sends pause/resume to every enabled behaviour on an active object.</summary>
    public void SendApplicationPause(bool paused)
    {
        foreach (var b in EnabledBehaviours())
            b.CallApplicationPause(paused);
    }

    public void SendApplicationFocus(bool focused)
    {
        foreach (var b in EnabledBehaviours())
            b.CallApplicationFocus(focused);
    }

    /// <summary>Sends quit once to every enabled behaviour; later calls do nothing.</summary>
    public void SendApplicationQuit()
    {
        if (Application.IsQuitting)
            return;
        Application.IsQuitting = true;
        foreach (var b in EnabledBehaviours())
            b.CallApplicationQuit();
    }

    private static IEnumerable<Behaviour> EnabledBehaviours() =>
        SceneManager.FindObjectsOfType<Behaviour>(includeInactive: false).Where(static b => b.IsActiveAndEnabled);

    /// <summary>
    /// Behaviours receiving one per-frame callback, in the order they were enabled. Removal leaves a hole that is
    /// compacted after the pass, so enabling and disabling during a pass is safe and allocation-free.
    /// </summary>
    private sealed class BehaviourList
    {
        private readonly List<Behaviour?> _items = new();
        private readonly int _slot;
        private int _holes;
        private int _running;

        public BehaviourList(int slot) => _slot = slot;

        public int Count => _items.Count - _holes;

        public void Add(Behaviour b)
        {
            if (b.Slots[_slot] >= 0)
                return;
            b.Slots[_slot] = _items.Count;
            _items.Add(b);
        }

        public void Remove(Behaviour b)
        {
            var index = b.Slots[_slot];
            if (index < 0)
                return;
            _items[index] = null;
            b.Slots[_slot] = -1;
            _holes++;
            if (_running == 0)
                Compact();
        }

        public void Run(Action<Behaviour> call)
        {
            _running++;
            try
            {
                // Items added during the pass are visited too (their Start has already run or runs next frame).
                for (var i = 0; i < _items.Count; i++)
                {
                    var b = _items[i];
                    if (b is null || !b.Started)
                        continue;
                    call(b);
                }
            }
            finally
            {
                _running--;
            }
            if (_running == 0 && _holes > 0)
                Compact();
        }

        private void Compact()
        {
            var write = 0;
            for (var read = 0; read < _items.Count; read++)
            {
                var b = _items[read];
                if (b is null)
                    continue;
                _items[write] = b;
                b.Slots[_slot] = write;
                write++;
            }
            _items.RemoveRange(write, _items.Count - write);
            _holes = 0;
        }
    }
}
