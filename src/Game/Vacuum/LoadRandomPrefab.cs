using System.Numerics;
using Engine;

/// <summary>A slot inside a template filled with the next of several templates (the slots of a run take turns through their lists).</summary>
public sealed class LoadRandomPrefab : Behaviour
{
    private static int _objectIndex;

    private string[] _prefabNames = System.Array.Empty<string>();

    public string[] PrefabNames { get => _prefabNames; set => _prefabNames = value ?? System.Array.Empty<string>(); }

    // The counter belongs to a run: a new world (a test's) starts the turns again.
    static LoadRandomPrefab() => EngineLoop.WorldStarted += static () => _objectIndex = 0;

    /// <summary>The shared counter (for tests).</summary>
    internal static int ObjectIndex
    {
        get => _objectIndex;
        set => _objectIndex = value;
    }

    /// <summary>The object made for this slot.</summary>
    public GameObject? Loaded { get; private set; }

    protected override void Awake()
    {
        if (_prefabNames.Length == 0)
        {
            Log.Error("LoadRandomPrefab: no templates to choose from.", this);
            return;
        }
        var path = _prefabNames[_objectIndex % _prefabNames.Length];
        _objectIndex++;
        var template = Resources.Load<Prefab>(path);
        if (template is null)
            return;
        Loaded = template.Instantiate(Transform);
        Loaded.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }
}
