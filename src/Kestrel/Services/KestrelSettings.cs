using System.Text.Json;
using Engine;

namespace Kestrel;

/// <summary>
/// The game's settings file, "kestrel_settings.json" in the data folder: a JSON object of named sections. Every
/// value has a shipped default in code (the section type's initialisers); the file only overrides the values it
/// names, so it can be as small as {"network": {"RemoteConfigUrl": "http://127.0.0.1:8080/config"}}.
/// A file that cannot be read, or a section of the wrong shape, is logged and the defaults are used; a single value
/// that is out of range, of the wrong type or unknown is logged and only that value falls back (see the members part).
/// </summary>
public sealed partial class KestrelSettings
{
    public const string FileName = "kestrel_settings.json";
    public const string NetworkSection = "network";

    private static readonly object _lock = new();

    // The parsed file of the current data folder: loaded again when the folder changes, so worlds over different
    // folders never share it.
    private static KestrelSettings? _current;

    private static readonly JsonSerializerOptions _options = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly JsonDocumentOptions _documentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly Dictionary<string, JsonElement> _sections;
    private readonly Dictionary<(string, Type), object> _parsed = new();

    private KestrelSettings(string? sourcePath, Dictionary<string, JsonElement> sections)
    {
        SourcePath = sourcePath;
        _sections = sections;
        foreach (var name in sections.Keys)
        {
            if (!IsKnownSection(name))
                Log.Warning($"KestrelSettings: section \"{name}\" of {sourcePath ?? "the given settings"} is not a known section; it is ignored.");
        }
    }

    /// <summary>The settings of the current data folder, loaded on first use (and again if the folder changes).</summary>
    public static KestrelSettings Current
    {
        get
        {
            lock (_lock)
            {
                var path = Path.Combine(Application.PersistentDataPath, FileName);
                if (_current is null || _current.SourcePath != path)
                    _current = LoadFile(path);
                return _current;
            }
        }
    }

    /// <summary>The file these settings were read from (whether or not it existed).</summary>
    public string? SourcePath { get; }

    public NetworkSettings Network => Section<NetworkSettings>(NetworkSection);

    /// <summary>Forgets the loaded settings so the next <see cref="Current"/> reads the file again.</summary>
    public static void Reload()
    {
        lock (_lock)
            _current = null;
    }

    /// <summary>Settings from JSON text (tests, tools); bad text gives the defaults.</summary>
    public static KestrelSettings FromJson(string json, string? sourcePath = null) =>
        new(sourcePath, Parse(json, sourcePath ?? "the given settings"));

    /// <summary>
    /// The section <paramref name="name"/> as <typeparamref name="T"/>: the file's values over the type's defaults.
    /// Each section is read once per type; the same object is returned afterwards.
    /// </summary>
    public T Section<T>(string name)
        where T : class, new()
    {
        lock (_parsed)
        {
            if (_parsed.TryGetValue((name, typeof(T)), out var known))
                return (T)known;
            var section = ReadSection<T>(name);
            _parsed[(name, typeof(T))] = section;
            return section;
        }
    }

    private static KestrelSettings LoadFile(string path)
    {
        if (!DataFile.TryReadAllBytes(path, out var bytes, out var problem))
        {
            if (problem is not null)
                Log.Error($"KestrelSettings: \"{path}\" cannot be read ({problem}); using the defaults.");
            return new KestrelSettings(path, new Dictionary<string, JsonElement>());
        }
        var parsed = JsonText.TryParse(bytes, _documentOptions, out var document, out problem);
        var settings = new KestrelSettings(path, ReadSections(document, problem, path));
        if (parsed)
            Log.Info($"KestrelSettings: loaded \"{path}\"");
        return settings;
    }

    private static Dictionary<string, JsonElement> Parse(string json, string where)
    {
        JsonText.TryParse(json, _documentOptions, out var document, out var problem);
        return ReadSections(document, problem, where);
    }

    /// <summary>The sections of a parsed file; an unreadable one (any reason) gives none, so every value keeps its default.</summary>
    private static Dictionary<string, JsonElement> ReadSections(JsonDocument? document, string problem, string where)
    {
        var sections = new Dictionary<string, JsonElement>(StringComparer.OrdinalIgnoreCase);
        if (document is null)
        {
            Log.Error($"KestrelSettings: {where} cannot be read ({problem}); using the defaults.");
            return sections;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"KestrelSettings: {where} is not a JSON object; using the defaults.");
                return sections;
            }
            foreach (var property in document.RootElement.EnumerateObject())
                sections[property.Name] = property.Value.Clone();
        }
        return sections;
    }
}
