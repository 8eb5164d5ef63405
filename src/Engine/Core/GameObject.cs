using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// A scene object: a name, a layer, an active flag, a transform and components. New objects belong to the
/// active scene. Components added to an object that is active in the hierarchy are awoken and enabled at once;
/// on an inactive one, when it first becomes active. Build templates under an inactive root (see <see cref="Prefab"/>)
/// so that fields can be set before Awake runs.
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Kept in the order of adding, with the transform at index 0. Lookups return the first match
    /// in this order, and Instantiate of a component finds its counterpart in a clone by index.
    /// </summary>
    private readonly List<Component> _components = new();
    private bool _activeSelf;
    private int _layer;

    /// <summary>
    /// The parent test is by reference. A root takes the active scene and registers there; a child
    /// takes its parent's scene and stays out of the root list.
    /// </summary>
    public GameObject(string name = "GameObject", Transform? parent = null, bool active = true)
    {
        Name = name;
        _activeSelf = active;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (parent is null)
        {
            Scene = SceneManager.ActiveScene;
            Scene.AddRoot(this);
        }
        else
        {
            Scene = parent.GameObject.Scene;
            Transform.SetParent(parent, false);
        }
        // A child starts on its parent's layer, so one created under an object on layer 8 is also
        // on 8, while a root starts on Default.
        _layer = parent?.GameObject._layer ?? Layers.Default;
        ActiveInHierarchy = _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
    }

    public Transform Transform { get; }

    /// <summary>The scene this object lives in (the persistent scene for survivors of scene changes).</summary>
    public Scene Scene { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Cached result of the own flag combined with the parent's cached value, so reading it needs
    /// no walk up the tree. Code that changes a flag or a parent has to have it recomputed.
    /// </summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Layer index from <see cref="Layers"/>.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // An index inside 0 to 31 is still refused when it has no name, for example 3; the
            // previous layer is then kept.
            if (!Layers.IsValid(value))
            {
                Log.Error($"GameObject: layer {value} does not exist.", this);
                return;
            }
            _layer = value;
        }
    }

    /// <summary>Sets the layer of this object and every descendant.</summary>
    public void SetLayerRecursively(int layer)
    {
        // Each object validates the index again, so a bad value logs one error per object in the
        // subtree and changes none of them.
        Layer = layer;
        foreach (var child in Transform.Children)
            child.GameObject.SetLayerRecursively(layer);
    }

    public string Tag { get; set; } = "Untagged";

    /// <summary>
    /// Exposes the live list instead of a copy, so adding or removing a component while enumerating
    /// it makes the enumeration throw.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Creates a child object under this one.</summary>
    public GameObject CreateChild(string name, bool active = true) => new(name, Transform, active);

    /// <summary>
    /// Changes the own flag even under an inactive parent. In that case the effective state stays
    /// false, no component is called, and the new flag takes effect once the parent becomes active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
            return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // The constructor already supplies the one transform, so that type is refused here. The
        // type also needs a public parameterless constructor, because Activator creates the
        // instance.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds a component built by the caller (with its fields already set) to this object.</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        // On an inactive object the component just waits in the list, and RefreshActiveInHierarchy
        // wakes it later.
        if (ActiveInHierarchy)
        {
            AwakeComponent(component);
            // Awake may have destroyed this component or deactivated the object, so both are
            // checked again before enabling.
            if (!component.IsDestroyed && ActiveInHierarchy)
                component.InternalActivate();
        }
        return component;
    }

    /// <summary>
    /// T may be an interface or a base class, since the match is a type test; the earliest added
    /// live component wins.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        }
        return null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        }
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/> into a list the caller keeps (cleared first), making nothing new.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
        where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                into.Add(t);
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].GameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>
    /// Starts with this object itself and climbs to the root. Active state is not considered, so
    /// components on inactive objects are found too.
    /// </summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Finds a root object by name in the loaded scenes, or a path such as "Root/Child".</summary>
    public static GameObject? Find(string name)
    {
        var parts = name.Split('/');
        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                var found = root.FindPath(parts, 0);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Matches parts[index] against this object and hands the following part to its children. With
    /// "B/C" and a tree A/B/C, A fails at index 0, B matches when the search restarts below A, and
    /// C matches the last part. Inactive objects hide their whole branch.
    /// </summary>
    private GameObject? FindPath(string[] parts, int index)
    {
        if (!ActiveInHierarchy)
            return null;
        if (Name == parts[index] && index == parts.Length - 1)
            return this;
        // The last part has already returned above, so index + 1 stays inside the array.
        if (Name == parts[index])
        {
            foreach (var child in Transform.Children)
            {
                var found = child.GameObject.FindPath(parts, index + 1);
                if (found is not null)
                    return found;
            }
        }
        // The first part may match at any depth, so the search restarts in the children. Later
        // parts must follow as direct children, hence no restart for them.
        if (index == 0)
        {
            foreach (var child in Transform.Children)
            {
                var found = child.GameObject.FindPath(parts, 0);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Pairs with ComponentAt on a clone: CloneInto keeps the component order, so the same index
    /// leads to the matching copy.
    /// </summary>
    internal int IndexOfComponent(Component component) => _components.IndexOf(component);

    internal Component ComponentAt(int index) => _components[index];

    internal void RemoveComponent(Component component)
    {
        if (!_components.Contains(component))
            return;
        // Teardown runs before the destroyed mark is set, so the component does not yet compare
        // equal to null while its own cleanup code runs.
        component.InternalDestroy();
        component.IsDestroyed = true;
        _components.Remove(component);
    }

    /// <summary>
    /// Updates the scene reference through the subtree but leaves the scenes' root lists to the
    /// caller.
    /// </summary>
    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
            child.GameObject.SetSceneRecursive(scene);
    }

    internal void RefreshActiveInHierarchy()
    {
        if (IsDestroyed)
            return;
        var parent = Transform.Parent;
        var shouldBeActive = _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (shouldBeActive == ActiveInHierarchy)
            return;
        ActiveInHierarchy = shouldBeActive;
        // Callbacks may add or remove components and children: each pass walks a snapshot, in a pooled array so that
        // switching an object on or off makes nothing for the collector.
        var components = Snapshot(_components, out var componentCount);
        try
        {
            for (var i = 0; i < componentCount; i++)
            {
                var c = components[i];
                if (shouldBeActive)
                {
                    // Components are awoken and enabled in order, then children follow, like a fresh load.
                    if (c.IsDestroyed || !ActiveInHierarchy)
                        continue;
                    AwakeComponent(c);
                    if (!c.IsDestroyed && ActiveInHierarchy)
                        c.InternalActivate();
                }
                else
                {
                    c.InternalDeactivate();
                    if (c is Behaviour b)
                        EngineLoop.Current.Coroutines.StopAll(b);
                }
            }
        }
        finally
        {
            Release(components);
        }
        var children = Snapshot(Transform.Children, out var childCount);
        try
        {
            for (var i = 0; i < childCount; i++)
                children[i].GameObject.RefreshActiveInHierarchy();
        }
        finally
        {
            Release(children);
        }
    }

    /// <summary>The items now, at the start of a pooled array that may be longer; hand it back with <see cref="Release{T}"/>.</summary>
    private static T[] Snapshot<T>(IReadOnlyList<T> items, out int count)
        where T : class
    {
        count = items.Count;
        if (count == 0)
            return Array.Empty<T>();
        var array = System.Buffers.ArrayPool<T>.Shared.Rent(count);
        for (var i = 0; i < count; i++)
            array[i] = items[i];
        return array;
    }

    private static void Release<T>(T[] array)
        where T : class
    {
        if (array.Length == 0)
            return;
        Array.Clear(array);
        System.Buffers.ArrayPool<T>.Shared.Return(array);
    }

    private static void AwakeComponent(Component c)
    {
        if (c.Awoken)
            return;
        // Marked before the call, so if Awake toggles the object off and on, the nested activation
        // does not run Awake a second time.
        c.Awoken = true;
        c.InternalAwake();
    }

    internal override void DestroyNow() => DestroyNowInternal();

    internal void DestroyNowInternal()
    {
        if (IsDestroyed)
            return;
        IsDestroyRequested = true;
        // Disable the whole subtree first, then destroy components parent-first. The lists are walked over pooled
        // copies, as handlers may change them, so taking down a level's objects makes no garbage.
        if (ActiveInHierarchy)
            ForceInactive();
        var components = Snapshot(_components, out var componentCount);
        try
        {
            for (var i = 0; i < componentCount; i++)
            {
                var c = components[i];
                if (c is Engine.Transform)
                    continue;
                c.InternalDestroy();
                c.IsDestroyed = true;
            }
        }
        finally
        {
            Release(components);
        }
        var children = Snapshot(Transform.Children, out var childCount);
        try
        {
            for (var i = 0; i < childCount; i++)
                children[i].GameObject.DestroyNowInternal();
        }
        finally
        {
            Release(children);
        }
        if (Transform.Parent is null)
            Scene.RemoveRoot(this);
        Transform.DetachFromParentForDestroy();
        Transform.IsDestroyed = true;
        IsDestroyed = true;
    }

    private void ForceInactive()
    {
        if (!ActiveInHierarchy)
            return;
        ActiveInHierarchy = false;
        var components = Snapshot(_components, out var componentCount);
        try
        {
            for (var i = 0; i < componentCount; i++)
                components[i].InternalDeactivate();
        }
        finally
        {
            Release(components);
        }
        var children = Snapshot(Transform.Children, out var childCount);
        try
        {
            for (var i = 0; i < childCount; i++)
                children[i].GameObject.ForceInactive();
        }
        finally
        {
            Release(children);
        }
    }

    /// <summary>
    /// Copies this object and its children: transforms, layers and active flags, and every component as a
    /// shallow copy whose references to objects inside the copied hierarchy point at the copies. Arrays and lists
    /// of scene references are copied too; other reference fields are shared with the original.
    /// </summary>
    internal GameObject Clone(Transform? parent, bool worldPositionStays)
    {
        // Maps each original object, transform and component to its copy by identity.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        // Under this inactive holder, copies whose own flag is true still have a false effective
        // state.
        var holder = new GameObject("(clone holder)", parent, active: false);
        var copy = CloneInto(holder.Transform, map);
        // References are remapped while the copy is still inactive, so its Awake sees its own objects.
        foreach (var pair in map)
        {
            if (pair.Value is Component component && component is not Engine.Transform)
                RemapFields(component, map);
        }
        copy.Transform.SetParent(parent, false);
        // Without this the copy keeps the original's local values, so its world placement follows
        // the new parent.
        if (worldPositionStays)
            copy.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        // The copy has to be moved out first, or it would be destroyed along with the holder as
        // its child.
        holder.DestroyNowInternal();
        return copy;
    }

    private GameObject CloneInto(Transform parent, Dictionary<EngineObject, EngineObject> map)
    {
        // The constructor gives the copy its new parent's layer, so the original's layer is
        // written over it.
        var copy = new GameObject(Name, parent, _activeSelf) { _layer = _layer, Tag = Tag };
        copy.Transform.CopyLocalFrom(Transform);
        map[this] = copy;
        map[Transform] = copy.Transform;
        foreach (var c in _components)
        {
            if (c is Engine.Transform || c.IsDestroyed)
                continue;
            // The fields of the shallow copy still point at the original hierarchy until
            // RemapFields runs.
            var cc = c.CloneShallow();
            cc.Attach(copy);
            copy._components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in Transform.Children)
            child.GameObject.CloneInto(copy.Transform, map);
        return copy;
    }

    private static void RemapFields(Component component, Dictionary<EngineObject, EngineObject> map)
    {
        // Reflection does not return private fields of base classes, so each level is visited
        // separately. Stopping at Component leaves its own fields, such as those set on attaching,
        // untouched.
        for (var type = component.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var value = field.GetValue(component);
                switch (value)
                {
                    // A reference to something outside the cloned hierarchy is not in the map and
                    // keeps its target.
                    case EngineObject eo when map.TryGetValue(eo, out var mapped):
                        field.SetValue(component, mapped);
                        break;
                    // Arrays of any element type are copied, so the clone can change entries
                    // without affecting the original; arrays in readonly fields stay shared.
                    case Array array when !field.IsInitOnly:
                        field.SetValue(component, RemapArray(array, map));
                        break;
                    // The first generic argument decides: a list of transforms is rebuilt, a list
                    // of integers stays shared. A list holding a cloned child, an outside object
                    // and null becomes the child's copy, the same outside object and null.
                    case IList list when value.GetType().IsGenericType && !field.IsInitOnly
                        && typeof(EngineObject).IsAssignableFrom(value.GetType().GetGenericArguments()[0]):
                        var newList = (IList)Activator.CreateInstance(value.GetType())!;
                        foreach (var item in list)
                            newList.Add(item is EngineObject e && map.TryGetValue(e, out var m) ? m : item);
                        field.SetValue(component, newList);
                        break;
                }
            }
        }
    }

    private static Array RemapArray(Array array, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = (Array)array.Clone();
        // Arrays with several dimensions, or whose element type does not derive from EngineObject,
        // are returned as plain shallow copies without remapping.
        if (array.Rank != 1 || !typeof(EngineObject).IsAssignableFrom(array.GetType().GetElementType()))
            return copy;
        for (var i = 0; i < copy.Length; i++)
        {
            if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m))
                copy.SetValue(m, i);
        }
        return copy;
    }
}
