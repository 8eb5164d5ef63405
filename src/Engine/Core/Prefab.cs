namespace Engine;

/// <summary>
/// An object template built in code. <see cref="Instantiate"/> creates an inactive root, lets the builder add
/// children and components and set their fields, then parents and activates it, so Awake and OnEnable see a
/// fully configured object, as with a template loaded from data.
/// </summary>
public sealed class Prefab
{
    private readonly Action<GameObject> _build;

    public Prefab(string name, Action<GameObject> build, bool activeOnInstantiate = true)
    {
        Name = name;
        _build = build;
        ActiveOnInstantiate = activeOnInstantiate;
    }

    public string Name { get; }

    public bool ActiveOnInstantiate { get; }

    public GameObject Instantiate(Transform? parent = null)
    {
        var root = new GameObject(Name, parent, active: false);
        _build(root);
        if (ActiveOnInstantiate)
            root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Builds the template once on an inactive object that is thrown away at once (nothing in it wakes), so what
    /// the template makes once and keeps is ready before the first real copy is asked for.
    /// </summary>
    public void Prepare()
    {
        var root = new GameObject(Name, null, active: false);
        try
        {
            _build(root);
        }
        finally
        {
            EngineObject.DestroyImmediate(root);
        }
    }

    public override string ToString() => $"Prefab '{Name}'";
}
