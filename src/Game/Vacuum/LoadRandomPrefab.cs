using System.Numerics;
using Engine;

/// <summary>A slot inside a template filled with the next of several templates (the slots of a run take turns through their lists).</summary>
public sealed class LoadRandomPrefab : Behaviour
{
    private string[] _prefabNames = System.Array.Empty<string>();

    public string[] PrefabNames { get => _prefabNames; set => _prefabNames = value ?? System.Array.Empty<string>(); }

    /// <summary>The shared counter (for tests).</summary>
    internal static int ObjectIndex
    {
        get => ObjectTurns.Next;
        set => ObjectTurns.Next = value;
    }

    // The counter belongs to a run: a new world (a test's) starts the turns again.
    private static Turns ObjectTurns => EngineLoop.Current.GetOrCreate(static () => new Turns());

    /// <summary>The object made for this slot.</summary>
    public GameObject? Loaded { get; private set; }

    protected override void Awake()
    {
        if (_prefabNames.Length == 0)
        {
            Log.Error("LoadRandomPrefab: no templates to choose from.", this);
            return;
        }
        var turns = ObjectTurns;
        var path = _prefabNames[turns.Next % _prefabNames.Length];
        turns.Next++;
        var template = Resources.Load<Prefab>(path);
        if (template is null)
            return;
        Loaded = template.Instantiate(Transform);
        Loaded.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    private sealed class Turns
    {
        public int Next;
    }
}
