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
    private static T? _instance;

    /// <summary>Editor-set: when true the instance's scene object survives scene changes (set before the object activates).</summary>
    public bool _dontDestroyOnLoad;

    static MonoSingleton() => SingletonRegistry.Add(() => _instance = null);

    public static T? Instance
    {
        get
        {
            if (_instance != null)
                return _instance;
            lock (_lockObject)
            {
                var found = SceneManager.FindObjectsOfType<T>(includeInactive: false);
                if (found.Count > 0)
                {
                    _instance = found[0];
                    if (found.Count > 1)
                        Log.Error($"[MonoSingleton] Something went really wrong - there should never be more than 1 {typeof(T)}!");
                }
                else
                {
                    Log.Error($"[MonoSingleton] You are trying to get not created instance of {typeof(T)}");
                    _instance = null;
                }
                return _instance;
            }
        }
    }

    /// <summary>True when an instance is registered; never searches.</summary>
    public static bool HasInstance => _instance != null;

    /// <summary>Returns the existing instance or creates one on a new scene object named after the type.</summary>
    public static T CreateInstance(bool dontDestroyOnLoad)
    {
        if (_instance != null)
            return _instance;
        lock (_lockObject)
        {
            var found = SceneManager.FindObjectsOfType<T>(includeInactive: false);
            if (found.Count > 0)
            {
                _instance = found[0];
                Log.Error($"[MonoSingleton]: You trying to create instance of {typeof(T)}, but it is already existing!", _instance.GameObject);
                if (found.Count > 1)
                    Log.Error($"[MonoSingleton]: Something went really wrong - there should never be more than 1 {typeof(T)}!");
                return _instance;
            }
            var go = new GameObject(typeof(T).Name, active: false);
            var component = go.AddComponent((T)Activator.CreateInstance(typeof(T))!);
            component._dontDestroyOnLoad = dontDestroyOnLoad;
            go.SetActive(true);
            _instance ??= component;
            return _instance;
        }
    }

    /// <summary>Called once when this instance registers itself at creation.</summary>
    protected virtual void Init()
    {
    }

    protected override void Awake()
    {
        if (_instance == null)
        {
            if (this is not T self)
                return;
            _instance = self;
        }
        else if (!ReferenceEquals(_instance, this))
        {
            EngineObject.Destroy(GameObject);
            return;
        }
        if (_instance._dontDestroyOnLoad)
            EngineObject.DontDestroyOnLoad(_instance.GameObject);
        _instance.Init();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    protected override void OnApplicationQuit() => ForgetAllInstances();

    /// <summary>Forgets every registered instance of every type (the quit step; also used between test worlds).</summary>
    public static void ForgetAllInstances() => SingletonRegistry.ForgetAll();
}
