using System.Text.Json;

namespace Engine;

/// <summary>
/// The engine's own small key-value settings store (separate from the game's save file), kept as JSON in the data
/// folder and written atomically on every change. An unreadable file is logged, moved aside and replaced by an empty store.
/// </summary>
public static class EngineSettings
{
    public const string FileName = "engine_settings.json";

    private static readonly object _lock = new();

    // The file's contents, written through on every change and loaded again when the data folder changes: the same
    // for every world over that folder.
    private static Dictionary<string, JsonElement>? _values;
    private static string? _loadedFrom;

    private static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    public static bool HasKey(string key)
    {
        lock (_lock)
            return Values.ContainsKey(key);
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock)
            return Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (_lock)
            return Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock)
            return Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));

    public static void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value));

    public static void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement(value));

    public static void DeleteKey(string key)
    {
        lock (_lock)
        {
            if (Values.Remove(key))
                Save();
        }
    }

    /// <summary>Forgets the in-memory copy so the next read goes to the file (the data folder may have changed).</summary>
    public static void Unload()
    {
        lock (_lock)
        {
            _values = null;
            _loadedFrom = null;
        }
    }

    private static void Set(string key, JsonElement value)
    {
        lock (_lock)
        {
            Values[key] = value;
            Save();
        }
    }

    private static Dictionary<string, JsonElement> Values
    {
        get
        {
            if (_values is not null && _loadedFrom == FilePath)
                return _values;
            _loadedFrom = FilePath;
            _values = Load(FilePath);
            return _values;
        }
    }

    private static Dictionary<string, JsonElement> Load(string path)
    {
        if (!DataFile.TryReadAllBytes(path, out var bytes, out var problem))
        {
            // Something that is not a readable file (a folder, a pipe) is left where it is: it is not ours to move.
            if (problem is not null)
                Log.Error($"EngineSettings: \"{path}\" cannot be read ({problem}); starting empty.");
            return new Dictionary<string, JsonElement>();
        }
        if (JsonText.TryParse(bytes, default, out var document, out problem))
        {
            using (document)
            {
                if (document.RootElement.ValueKind == JsonValueKind.Object)
                {
                    var values = new Dictionary<string, JsonElement>();
                    foreach (var property in document.RootElement.EnumerateObject())
                        values[property.Name] = property.Value.Clone();
                    return values;
                }
                problem = "it is not a JSON object";
            }
        }
        var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        Log.Error($"EngineSettings: \"{path}\" cannot be read ({problem}); moved to \"{aside}\" and starting empty.");
        try
        {
            File.Move(path, aside, overwrite: true);
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
        }
        return new Dictionary<string, JsonElement>();
    }

    private static void Save()
    {
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(_values, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"EngineSettings: writing \"{FilePath}\" failed: {e.Message}");
        }
    }
}
