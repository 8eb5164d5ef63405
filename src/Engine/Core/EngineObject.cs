namespace Engine;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null, so code can test
/// <c>obj != null</c> to ask "still alive" (note that <c>obj is null</c> bypasses this and tests the reference only).
/// </summary>
public abstract class EngineObject
{
    private string _name = string.Empty;

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>True once the object has been destroyed (at the end of the frame of a deferred destroy).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True once a destroy has been asked for, even if it has not happened yet.</summary>
    public bool IsDestroyRequested { get; internal set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aAlive = a is not null && !a.IsDestroyed;
        var bAlive = b is not null && !b.IsDestroyed;
        if (!aAlive || !bAlive)
            return aAlive == bAlive;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{GetType().Name} '{Name}'";

    /// <summary>Destroys a scene object (with its children) or a component at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyRequested)
            return;
        obj.IsDestroyRequested = true;
        EngineLoop.Current.QueueDestroy(obj, 0);
    }

    /// <summary>Destroys an object after a delay in game seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        if (delay <= 0)
        {
            Destroy(obj);
            return;
        }
        EngineLoop.Current.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys an object now. Prefer <see cref="Destroy(EngineObject?)"/> during a frame.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        obj.IsDestroyRequested = true;
        obj.DestroyNow();
    }

    internal abstract void DestroyNow();

    /// <summary>Clones a scene object and its children (see <see cref="GameObject.Clone"/>).</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        original.Clone(parent, worldPositionStays);

    /// <summary>Builds a fresh instance of a template under a parent.</summary>
    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => prefab.Instantiate(parent);

    /// <summary>Builds a fresh instance of a template at a world placement.</summary>
    public static GameObject Instantiate(Prefab prefab, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var go = prefab.Instantiate(parent);
        go.Transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    /// <summary>Instantiates the template holding a component and returns the clone's component of that type.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : Component
    {
        var clone = original.GameObject.Clone(parent, false);
        var index = original.GameObject.IndexOfComponent(original);
        return (T)clone.ComponentAt(index);
    }

    /// <summary>Keeps a root scene object (and its children) alive across scene changes.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (go is null)
            return;
        SceneManager.MoveToPersistent(go.Transform.Root.GameObject);
    }

    /// <summary>Finds the first live component of a type in the loaded scenes.</summary>
    public static T? FindFirstObjectOfType<T>(bool includeInactive = false)
        where T : class => SceneManager.FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    /// <summary>Finds every live component of a type in the loaded scenes.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => SceneManager.FindObjectsOfType<T>(includeInactive).ToArray();
}
