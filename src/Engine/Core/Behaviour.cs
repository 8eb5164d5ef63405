using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// A component with lifecycle callbacks. The loop calls, in frame order (see <see cref="EngineLoop"/>):
/// Awake once when the object is first active, OnEnable/OnDisable as it is switched, Start before its first
/// Update, then Update, LateUpdate and FixedUpdate every frame or physics step, OnDestroy at the end.
/// Only overridden per-frame methods cost anything: a behaviour without Update is never visited per frame.
/// </summary>
public abstract class Behaviour : Component
{
    private static readonly ConcurrentDictionary<Type, Callbacks> _callbacksByType = new();
    private bool _enabled = true;

    internal readonly int[] Slots = { -1, -1, -1 };

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>True between OnEnable and OnDisable.</summary>
    internal bool EnabledInEffect { get; private set; }

    internal Callbacks Overrides => _callbacksByType.GetOrAdd(GetType(), FindCallbacks);

    /// <summary>Enabled behaviours on active objects receive per-frame callbacks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (IsDestroyed)
                return;
            if (value)
                TryEnable();
            else
                TryDisable();
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => EnabledInEffect;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>The application was paused (minimised) or resumed.</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>The application window gained or lost focus.</summary>
    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    /// <summary>The application is quitting (window closed, Ctrl+C, termination signal).</summary>
    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>Starts a timed sequence owned by this behaviour; it runs up to its first wait at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => EngineLoop.Current.Coroutines.Start(routine, this);

    public void StopCoroutine(Coroutine? coroutine) => coroutine?.Stop();

    public void StopAllCoroutines() => EngineLoop.Current.Coroutines.StopAll(this);

    /// <summary>Runs a method by name after a delay in game seconds (like a one-shot timer).</summary>
    public void Invoke(Action action, float delay) => StartCoroutine(InvokeAfter(action, delay));

    private static IEnumerator InvokeAfter(Action action, float delay)
    {
        yield return WaitForSeconds.Of(delay);
        action();
    }

    private protected override void ResetAfterClone()
    {
        Started = false;
        StartQueued = false;
        EnabledInEffect = false;
        Slots[0] = Slots[1] = Slots[2] = -1;
    }

    internal override void InternalAwake() => SafeCall(Awake, nameof(Awake));

    internal override void InternalActivate()
    {
        if (_enabled)
            TryEnable();
    }

    internal override void InternalDeactivate() => TryDisable();

    internal override void InternalDestroy()
    {
        TryDisable();
        EngineLoop.Current.Coroutines.StopAll(this);
        if (Awoken)
            SafeCall(OnDestroy, nameof(OnDestroy));
    }

    internal void CallStart()
    {
        StartQueued = false;
        if (Started || !EnabledInEffect)
            return;
        Started = true;
        SafeCall(Start, nameof(Start));
    }

    internal void CallApplicationPause(bool paused) => SafeCall(() => OnApplicationPause(paused), nameof(OnApplicationPause));

    internal void CallApplicationFocus(bool focused) => SafeCall(() => OnApplicationFocus(focused), nameof(OnApplicationFocus));

    internal void CallApplicationQuit() => SafeCall(OnApplicationQuit, nameof(OnApplicationQuit));

    // The per-frame calls catch inline: a method-group delegate here would allocate on every call.
    internal void CallUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception e)
        {
            LogCallbackException(e, nameof(Update));
        }
    }

    internal void CallLateUpdate()
    {
        try
        {
            LateUpdate();
        }
        catch (Exception e)
        {
            LogCallbackException(e, nameof(LateUpdate));
        }
    }

    internal void CallFixedUpdate()
    {
        try
        {
            FixedUpdate();
        }
        catch (Exception e)
        {
            LogCallbackException(e, nameof(FixedUpdate));
        }
    }

    private void TryEnable()
    {
        if (EnabledInEffect || !Awoken || IsDestroyed || GameObject is not { ActiveInHierarchy: true })
            return;
        EnabledInEffect = true;
        EngineLoop.Current.Register(this);
        // Called inline, as the per-frame calls are: switching objects on and off makes no delegate.
        try
        {
            OnEnable();
        }
        catch (Exception e)
        {
            LogCallbackException(e, nameof(OnEnable));
        }
    }

    private void TryDisable()
    {
        if (!EnabledInEffect)
            return;
        EnabledInEffect = false;
        EngineLoop.Current.Unregister(this);
        try
        {
            OnDisable();
        }
        catch (Exception e)
        {
            LogCallbackException(e, nameof(OnDisable));
        }
    }

    /// <summary>An exception in one callback is logged with its object and does not stop the frame.</summary>
    internal void SafeCall(Action callback, string what)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            LogCallbackException(e, what);
        }
    }

    private void LogCallbackException(Exception e, string what) =>
        Log.Error($"{GetType().Name}.{what} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}", this);

    private static Callbacks FindCallbacks(Type type)
    {
        bool Overrides(string name)
        {
            for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m is not null)
                    return true;
            }
            return false;
        }

        var callbacks = Callbacks.None;
        if (Overrides(nameof(Update)))
            callbacks |= Callbacks.Update;
        if (Overrides(nameof(LateUpdate)))
            callbacks |= Callbacks.LateUpdate;
        if (Overrides(nameof(FixedUpdate)))
            callbacks |= Callbacks.FixedUpdate;
        return callbacks;
    }

    [Flags]
    internal enum Callbacks
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
    }
}
