namespace Engine;

/// <summary>
/// The scene table and the loaded scenes. Loading a scene replaces every loaded scene except the persistent one
/// that holds objects kept across scene changes. Loads happen at the end of a frame, never in the middle of one.
/// </summary>
public static class SceneManager
{
    private static readonly List<SceneDefinition> _table = new();
    private static readonly List<Scene> _loaded = new();
    private static Scene _persistent = new("DontDestroyOnLoad", -1);
    private static Scene _active = new("Untitled", -2);
    private static PendingLoad? _pending;
    private static SceneStepBuild? _building;

    /// <summary>Raised after a scene's objects have been destroyed on a scene change.</summary>
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>Raised after a scene has been built and activated.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Raised when a scene activates, before its build: in the frame of <see cref="SceneLoaded"/> for a one-call
    /// build, the frame of the first step for a scene built in steps.
    /// </summary>
    public static event Action<Scene>? SceneActivating;

    /// <summary>
    /// When set, a background load that is ready activates only in a frame where this answers true (a replay puts
    /// each scene change at the frame it was recorded in); null activates as soon as the load may.
    /// </summary>
    public static Func<bool>? ActivationGate { get; set; }

    public static Scene ActiveScene => _active;

    /// <summary>True while a scene built in steps has steps left (one runs each frame).</summary>
    public static bool IsBuildingInSteps => _building is not null;

    public static Scene PersistentScene => _persistent;

    /// <summary>The active scene(s) and the persistent scene.</summary>
    public static IEnumerable<Scene> LoadedScenes
    {
        get
        {
            foreach (var s in _loaded)
                yield return s;
            yield return _persistent;
        }
    }

    public static int SceneCountInTable => _table.Count;

    internal static void Reset()
    {
        ActivationGate = null;
        _table.Clear();
        _loaded.Clear();
        SceneUnloaded = null;
        SceneLoaded = null;
        SceneActivating = null;
        _persistent = new Scene("DontDestroyOnLoad", -1);
        _active = new Scene("Untitled", -2);
        _loaded.Add(_active);
        _pending = null;
        _building = null;
    }

    /// <summary>Adds a scene to the table; its build index is its position.</summary>
    public static int Register(SceneDefinition definition)
    {
        _table.Add(definition);
        return _table.Count - 1;
    }

    public static int IndexOf(string name) => _table.FindIndex(d => d.Name == name);

    /// <summary>Loads a scene by build index at the end of this frame.</summary>
    public static void LoadScene(int buildIndex)
    {
        if (!CheckIndex(buildIndex))
            return;
        var op = new SceneLoadOperation(buildIndex, _table[buildIndex].Name);
        _pending = new PendingLoad(op, null) { Immediate = true };
    }

    public static void LoadScene(string name) => LoadScene(IndexOf(name));

    /// <summary>Starts loading a scene in the background; see <see cref="SceneLoadOperation"/>.</summary>
    public static SceneLoadOperation? LoadSceneAsync(int buildIndex)
    {
        if (!CheckIndex(buildIndex))
            return null;
        var definition = _table[buildIndex];
        var op = new SceneLoadOperation(buildIndex, definition.Name) { BuildsInSteps = definition.BuildSteps is not null };
        Task<object?>? preparation = null;
        if (definition.Prepare is not null)
        {
            var progress = new ProgressSink(op);
            preparation = Task.Run(() => definition.Prepare(progress));
            // On a clock apart from real time (headless, a replay) the frames in which the worker's progress and end
            // are seen would depend on thread timing: the load waits for it here, so the same run always loads in
            // the same frames. (The preloader still shows; the work just does not overlap frames.)
            if (!EngineLoop.Current.Clock.FollowsWallClock)
                ((IAsyncResult)preparation).AsyncWaitHandle.WaitOne();
            op.Preparation = preparation;
        }
        _pending = new PendingLoad(op, preparation);
        return op;
    }

    public static SceneLoadOperation? LoadSceneAsync(string name) => LoadSceneAsync(IndexOf(name));

    private static bool CheckIndex(int buildIndex)
    {
        if (buildIndex >= 0 && buildIndex < _table.Count)
            return true;
        Log.Error($"SceneManager: no scene with build index {buildIndex} in the scene table.");
        return false;
    }

    internal static void MoveToPersistent(GameObject root)
    {
        if (root.Scene == _persistent)
            return;
        root.Scene.RemoveRoot(root);
        _persistent.AddRoot(root);
    }

    /// <summary>Every live component or object of a type in the loaded scenes, roots in order, depth first.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive)
        where T : class
    {
        var list = new List<T>();
        foreach (var scene in LoadedScenes)
        {
            foreach (var root in scene.SnapshotRoots())
                root.CollectInChildren(list, includeInactive);
        }
        return list;
    }

    /// <summary>Called by the loop at the end of every frame.</summary>
    internal static void ProcessPending()
    {
        if (_building is { } building)
        {
            // A scene built in steps takes one a frame; loads asked for meanwhile wait until it is built.
            if (!building.Step())
                FinishBuild(building);
            return;
        }
        if (_pending is null)
            return;
        var pending = _pending;
        var op = pending.Operation;
        object? prepared = null;
        if (pending.Preparation is not null)
        {
            if (!pending.Preparation.IsCompleted)
                return;
            if (pending.Preparation.IsFaulted)
                Log.Error($"SceneManager: preparing scene '{op.SceneName}' failed: {pending.Preparation.Exception?.GetBaseException().Message}");
            else
                prepared = pending.Preparation.Result;
        }
        if (!pending.Immediate)
        {
            // A background load reports 0.9 when ready and waits for permission to activate.
            op.Progress = MathF.Max(op.Progress, 0.9f);
            op.IsReadyToActivate = true;
            if (!op.AllowSceneActivation)
                return;
            if (!pending.HeldOneFrame)
            {
                pending.HeldOneFrame = true;
                return;
            }
        }
        if (!pending.Immediate && ActivationGate is { } gate && !gate())
            return;
        _pending = null;
        Activate(op, prepared, inSteps: !pending.Immediate);
    }

    private static void Activate(SceneLoadOperation op, object? prepared, bool inSteps)
    {
        foreach (var scene in _loaded.ToArray())
        {
            foreach (var root in scene.SnapshotRoots())
                EngineObject.DestroyImmediate(root);
            scene.IsLoaded = false;
            _loaded.Remove(scene);
            SceneUnloaded?.Invoke(scene);
        }
        var next = new Scene(op.SceneName, op.BuildIndex);
        _loaded.Add(next);
        _active = next;
        SceneActivating?.Invoke(next);
        var definition = _table[op.BuildIndex];
        if (inSteps && definition.BuildSteps is { } steps)
        {
            var building = new SceneStepBuild(op, next, steps(next, prepared));
            if (building.Step())
                _building = building;
            else
                FinishBuild(building);
            return;
        }
        try
        {
            definition.Build(next, prepared);
        }
        catch (Exception e)
        {
            Log.Error($"SceneManager: building scene '{op.SceneName}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
        Loaded(op, next);
    }

    private static void FinishBuild(SceneStepBuild building)
    {
        _building = null;
        Loaded(building.Operation, building.Scene);
    }

    private static void Loaded(SceneLoadOperation op, Scene scene)
    {
        op.Progress = 1f;
        op.IsDone = true;
        SceneLoaded?.Invoke(scene);
        op.RaiseCompleted();
    }

    private sealed class PendingLoad
    {
        public PendingLoad(SceneLoadOperation operation, Task<object?>? preparation)
        {
            Operation = operation;
            Preparation = preparation;
        }

        public SceneLoadOperation Operation { get; }

        public Task<object?>? Preparation { get; }

        public bool Immediate { get; init; }

        public bool HeldOneFrame { get; set; }
    }

    private sealed class ProgressSink : IProgress<float>
    {
        private readonly SceneLoadOperation _op;

        public ProgressSink(SceneLoadOperation op) => _op = op;

        // Written from the worker; a float store is atomic and the main thread only reads it.
        public void Report(float value) => _op.Progress = Math.Clamp(value, 0f, 1f) * 0.9f;
    }
}
