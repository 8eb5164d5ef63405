namespace Engine;

/// <summary>
/// Assets by resource path ("Carpets/CarpetRound", "Config/levels_config", "Sounds/Win"). The application registers
/// what it ships (templates built in code, generated textures and sounds, text files); lookups are case-sensitive
/// like file paths. A missing path logs an error and returns null.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<object>> _providers = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Task<object?>> _creating = new(StringComparer.Ordinal);
    private static readonly object _lock = new();

    /// <summary>Registers an asset created on first load (and cached for the run).</summary>
    public static void Register(string path, Func<object> provider)
    {
        path = Normalize(path);
        lock (_lock)
        {
            _providers[path] = provider;
            _loaded.Remove(path);
        }
    }

    /// <summary>Registers an asset that already exists.</summary>
    public static void Register(string path, object asset) => Register(path, () => asset);

    /// <summary>Registers every file under a folder on disk as text assets (".json", ".txt") by their path without extension.</summary>
    public static void RegisterTextFolder(string folder, string prefix = "")
    {
        if (!Directory.Exists(folder))
            return;
        foreach (var file in Directory.EnumerateFiles(folder, "*.*", SearchOption.AllDirectories))
        {
            var ext = Path.GetExtension(file);
            if (ext is not (".json" or ".txt"))
                continue;
            var relative = Path.GetRelativePath(folder, file);
            var key = Path.Combine(prefix, Path.ChangeExtension(relative, null)!).Replace('\\', '/');
            var name = Path.GetFileNameWithoutExtension(file);
            Register(key, () => new TextAsset(name, File.ReadAllText(file)));
        }
    }

    public static bool Exists(string path)
    {
        lock (_lock)
            return _providers.ContainsKey(Normalize(path));
    }

    /// <summary>Loads an asset of a type; null (with an error line) when absent or of another type.</summary>
    public static T? Load<T>(string path)
        where T : class
    {
        var asset = LoadObject(Normalize(path));
        if (asset is T typed)
            return typed;
        Log.Error(asset is null
            ? $"Resources.Load: nothing at \"{path}\"."
            : $"Resources.Load: \"{path}\" is a {asset.GetType().Name}, not a {typeof(T).Name}.");
        return null;
    }

    /// <summary>Loads an asset if present, without logging when it is absent.</summary>
    public static T? TryLoad<T>(string path)
        where T : class => LoadObject(Normalize(path)) as T;

    /// <summary>Every asset of a type directly or deeply inside a folder, ordered by path.</summary>
    public static T[] LoadAll<T>(string folder)
        where T : class
    {
        var prefix = Normalize(folder);
        if (prefix.Length > 0 && !prefix.EndsWith('/'))
            prefix += "/";
        string[] paths;
        lock (_lock)
            paths = _providers.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal).ToArray();
        var result = new List<T>();
        foreach (var p in paths)
        {
            if (LoadObject(p) is T t)
                result.Add(t);
        }
        return result.ToArray();
    }

    /// <summary>Paths registered under a folder (for tools and tests).</summary>
    public static string[] ListPaths(string folder)
    {
        var prefix = Normalize(folder);
        lock (_lock)
            return _providers.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal).ToArray();
    }

    public static void Clear()
    {
        lock (_lock)
        {
            _providers.Clear();
            _loaded.Clear();
            _creating.Clear();
        }
    }

    /// <summary>
    /// Creates the assets at <paramref name="paths"/> now, on the calling thread (a warm-up worker), each once, so
    /// that the first loads on the main thread find them made or wait for the one being made.
    /// </summary>
    public static void Prepare(IEnumerable<string> paths)
    {
        foreach (var path in paths)
            LoadObject(Normalize(path));
    }

    private static object? LoadObject(string path)
    {
        Func<object>? provider;
        Task<object?>? creating;
        TaskCompletionSource<object?>? mine = null;
        lock (_lock)
        {
            if (_loaded.TryGetValue(path, out var cached))
                return cached;
            if (!_providers.TryGetValue(path, out provider))
                return null;
            // One creation per path: a second caller (a warm-up thread, the main thread) waits for the first.
            if (!_creating.TryGetValue(path, out creating))
            {
                mine = new TaskCompletionSource<object?>(TaskCreationOptions.RunContinuationsAsynchronously);
                _creating[path] = creating = mine.Task;
            }
        }
        if (mine is null)
            return creating.GetAwaiter().GetResult();
        object? asset = null;
        try
        {
            using var phase = StartupTimeline.IsOpen ? StartupTimeline.Measure(PhaseOf(path)) : default;
            asset = provider();
        }
        catch (Exception e)
        {
            Log.Error($"Resources.Load: creating \"{path}\" threw {e.GetType().Name}: {e.Message}");
        }
        lock (_lock)
        {
            // Templates are rebuilt per instantiation by design; everything else is shared for the run. A failed
            // creation is tried again on the next load.
            if (asset is not null && _providers.TryGetValue(path, out var current) && ReferenceEquals(current, provider))
                _loaded[path] = asset;
            _creating.Remove(path);
        }
        mine.SetResult(asset);
        return asset;
    }

    // Start-up time is told per top folder ("content Sounds", "content Ui").
    private static string PhaseOf(string path)
    {
        var slash = path.IndexOf('/');
        return "content " + (slash > 0 ? path[..slash] : path);
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
