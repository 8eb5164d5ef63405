namespace Engine;

/// <summary>A part of a scene object. Derive from <see cref="Behaviour"/> for components with callbacks.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>The scene object this component belongs to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => GameObject.Transform;

    /// <summary>A component's name is its object's name.</summary>
    public override string Name
    {
        get => _gameObject?.Name ?? base.Name;
        set
        {
            if (_gameObject is not null)
                _gameObject.Name = value;
        }
    }

    /// <summary>The object's name even after it was destroyed, for log lines.</summary>
    public string SafeName => _gameObject?.Name ?? GetType().Name;

    internal bool Awoken { get; set; }

    internal void Attach(GameObject gameObject) => _gameObject = gameObject;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Shallow copy used when a scene object is cloned; lifecycle state starts fresh.</summary>
    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy._gameObject = null;
        copy.Awoken = false;
        copy.IsDestroyed = false;
        copy.IsDestroyRequested = false;
        copy.ResetAfterClone();
        return copy;
    }

    /// <summary>Clears runtime state that a clone must not share with its original.</summary>
    private protected virtual void ResetAfterClone()
    {
    }

    /// <summary>Component-specific work when the component is created on an active object, before anything else.</summary>
    internal virtual void InternalAwake()
    {
    }

    internal virtual void InternalActivate()
    {
    }

    internal virtual void InternalDeactivate()
    {
    }

    internal virtual void InternalDestroy()
    {
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed)
            return;
        if (this is Transform)
        {
            GameObject.DestroyNowInternal();
            return;
        }
        _gameObject?.RemoveComponent(this);
    }
}
