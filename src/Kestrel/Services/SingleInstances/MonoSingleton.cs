using Engine;

namespace Kestrel;

/// <summary>
/// Base of single-instance components. The first instance registers itself at creation; a second one destroys its
/// own scene object. <see cref="Instance"/> falls back to a search of the loaded scenes when nothing registered yet.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour
    where T : MonoSingleton<T>
{
    private static readonly object _lockObject = new();

    /// <summary>Editor-set: when true the instance's scene object survives scene changes (set before the object activates).</summary>
    public bool _dontDestroyOnLoad;

    static MonoSingleton() => SingletonRegistry.Add(static () => Registered = null);

    // The registered instance belongs to the engine world: a fresh world (a new run, a test) starts without one.
    private static T? Registered
    {
        get => EngineLoop.Current.GetOrCreate(static () => new Slot()).Instance;
        set => EngineLoop.Current.GetOrCreate(static () => new Slot()).Instance = value;
    }

    public static T? Instance
    {
        get
        {
            var registered = Registered;
            if (registered != null)
                return registered;
            lock (_lockObject)
            {
                var found = SceneManager.FindObjectsOfType<T>(includeInactive: false);
                if (found.Count > 0)
                {
                    Registered = found[0];
                    if (found.Count > 1)
                        Log.Error($"[MonoSingleton] Something went really wrong - there should never be more than 1 {typeof(T)}!");
                    return found[0];
                }
                Log.Error($"[MonoSingleton] You are trying to get not created instance of {typeof(T)}");
                Registered = null;
                return null;
            }
        }
    }

    /// <summary>True when an instance is registered; never searches.</summary>
    public static bool HasInstance => Registered != null;

    /// <summary>Returns the existing instance or creates one on a new scene object named after the type.</summary>
    public static T CreateInstance(bool dontDestroyOnLoad)
    {
        var current = Registered;
        if (current != null)
            return current;
        lock (_lockObject)
        {
            var found = SceneManager.FindObjectsOfType<T>(includeInactive: false);
            if (found.Count > 0)
            {
                var existing = found[0];
                Registered = existing;
                Log.Error($"[MonoSingleton]: You trying to create instance of {typeof(T)}, but it is already existing!", existing.GameObject);
                if (found.Count > 1)
                    Log.Error($"[MonoSingleton]: Something went really wrong - there should never be more than 1 {typeof(T)}!");
                return existing;
            }
            var go = new GameObject(typeof(T).Name, active: false);
            var component = go.AddComponent((T)Activator.CreateInstance(typeof(T))!);
            component._dontDestroyOnLoad = dontDestroyOnLoad;
            go.SetActive(true);
            if (Registered is { } registered)
                return registered;
            Registered = component;
            return component;
        }
    }

    /// <summary>Called once when this instance registers itself at creation.</summary>
    protected virtual void Init()
    {
    }

    protected override void Awake()
    {
        var registered = Registered;
        if (registered == null)
        {
            if (this is not T self)
                return;
            Registered = registered = self;
        }
        else if (!ReferenceEquals(registered, this))
        {
            EngineObject.Destroy(GameObject);
            return;
        }
        if (registered._dontDestroyOnLoad)
            EngineObject.DontDestroyOnLoad(registered.GameObject);
        registered.Init();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Registered, this))
            Registered = null;
    }

    protected override void OnApplicationQuit() => ForgetAllInstances();

    /// <summary>Forgets every registered instance of every type (the quit step; also used between test worlds).</summary>
    public static void ForgetAllInstances() => SingletonRegistry.ForgetAll();

    private sealed class Slot
    {
        public T? Instance;
    }
}
