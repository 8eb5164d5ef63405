using Engine;

namespace Kestrel.UI.Core;

/// <summary>
/// Registry of UI groups: at most one group per type, initialised when registered. Entries of groups destroyed
/// with an unloaded scene are dropped.
/// </summary>
public abstract class UIGroupManager
{
    // Registration order matters for GetVisibleGroups; the map alone does not keep it.
    private readonly List<Type> _order = new();
    private Dictionary<Type, IUIGroup> _controlledGroups = new();

    protected UIGroupManager()
    {
        SceneManager.SceneUnloaded += UnregisterRemovedUIObjects;
    }

    /// <summary>Scene-unloaded handler: forgets every group whose object has been destroyed.</summary>
    public void UnregisterRemovedUIObjects(Scene scene)
    {
        var kept = new Dictionary<Type, IUIGroup>();
        foreach (var (type, group) in _controlledGroups)
        {
            if (!IsDestroyed(group))
                kept[type] = group;
        }
        _controlledGroups = kept;
        _order.RemoveAll(t => !kept.ContainsKey(t));
    }

    protected void RegisterUIGroup<T>(T group, bool visibleOnStart)
        where T : IUIGroup => Register(typeof(T), group, visibleOnStart);

    protected void RegisterUIGroupByRef(IUIGroup group, bool visibleOnStart)
    {
        if (group is null)
        {
            Log.Error("Won't register null object");
            return;
        }
        Register(group.GetType(), group, visibleOnStart);
    }

    private void Register(Type key, IUIGroup? group, bool visibleOnStart)
    {
        if (_controlledGroups.ContainsKey(key))
        {
            Log.Warning("UIGroup object " + key.FullName + "was already registered", group as EngineObject);
            return;
        }
        if (group is null)
        {
            Log.Error("Won't register null object");
            return;
        }
        _controlledGroups.Add(key, group);
        _order.Add(key);
        group.Initialize(visibleOnStart);
    }

    /// <summary>Removes the group when it is registered under its own run-time type.</summary>
    protected void UnregisterUIGroup(IUIGroup window)
    {
        if (window is null)
            return;
        var key = window.GetType();
        if (_controlledGroups.TryGetValue(key, out var registered) && ReferenceEquals(registered, window))
        {
            _controlledGroups.Remove(key);
            _order.Remove(key);
        }
    }

    protected T? ShowGroup<T>(IUIGroupProperties? props)
        where T : class, IUIGroup
    {
        var group = GetUIGroup(typeof(T));
        if (group is null)
        {
            Log.Error("UIGroup object " + typeof(T).FullName + " was not registered");
            return null;
        }
        return group.Show(props) ? (T)group : null;
    }

    protected bool ShowGroup(IUIGroup? uiGroup, IUIGroupProperties? props) => uiGroup is not null && uiGroup.Show(props);

    protected bool HideGroup<T>()
        where T : IUIGroup => HideGroup(GetUIGroup(typeof(T)));

    protected bool HideGroup(IUIGroup? uiGroup) => uiGroup is not null && uiGroup.Hide();

    /// <summary>The registered groups that are visible, in registration order, found when enumerated.</summary>
    protected IEnumerable<IUIGroup> GetVisibleGroups()
    {
        for (var i = 0; i < _order.Count; i++)
        {
            if (_controlledGroups.TryGetValue(_order[i], out var group) && group.Visible)
                yield return group;
        }
    }

    /// <summary>The group registered under a type; logs an error and returns none when there is none.</summary>
    protected IUIGroup? GetUIGroup(Type uiGroupType)
    {
        if (_controlledGroups.TryGetValue(uiGroupType, out var group))
            return group;
        Log.Error(uiGroupType.FullName + " was not registered");
        return null;
    }

    /// <summary>The registered groups in registration order.</summary>
    protected IEnumerable<IUIGroup> RegisteredGroups()
    {
        for (var i = 0; i < _order.Count; i++)
        {
            if (_controlledGroups.TryGetValue(_order[i], out var group))
                yield return group;
        }
    }

    internal static bool IsDestroyed(object? group) => group is EngineObject obj ? obj == null : group is null;

    /// <summary>Stops listening for scene unloads (a manager replaced by a new engine world).</summary>
    private protected void Detach() => SceneManager.SceneUnloaded -= UnregisterRemovedUIObjects;
}
