using System.Text.Json;
using Engine;

namespace Kestrel;

/// <summary>
/// The cloud analytics service as this desktop build provides it: events are recorded as JSON lines (name,
/// parameters, time) in "analytics.jsonl" in the data folder, user properties in "analytics_user_properties.json",
/// and every record is also posted to <see cref="EventUploader.Address"/> when one is set.
/// </summary>
public static class CloudAnalytics
{
    public const string EventsFileName = "analytics.jsonl";
    public const string UserPropertiesFileName = "analytics_user_properties.json";

    public static readonly JsonLinesLog Events = new(EventsFileName);

    /// <summary>Collection switch (consent); while off, events and properties are not recorded. A fresh engine world starts on.</summary>
    public static bool CollectionEnabled => Collection.Enabled;

    public static void SetAnalyticsCollectionEnabled(bool enabled) => Collection.Enabled = enabled;

    // The switch belongs to a run, as the service's does to a process.
    private static CollectionSwitch Collection => EngineLoop.Current.GetOrCreate(static () => new CollectionSwitch());

    public static void LogEvent(string name) => LogEvent(name, (AnalyticsParameters?)null);

    /// <summary>Records an event; every parameter is written as text, in the given order.</summary>
    public static void LogEvent(string name, AnalyticsParameters? parameters)
    {
        if (!CollectionEnabled)
            return;
        Events.Append((name, parameters), static (w, e) =>
        {
            w.WriteString("name", e.name);
            if (e.parameters is null)
                return;
            w.WriteStartObject("parameters");
            for (var i = 0; i < e.parameters.Count; i++)
                e.parameters[i].WriteAsText(w);
            w.WriteEndObject();
        }, static (record, _) => EventUploader.Post("analytics", record));
    }

    /// <summary>Records an event whose parameters are all text, in the given order.</summary>
    public static void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>>? parameters)
    {
        if (!CollectionEnabled)
            return;
        var line = Events.Append(w =>
        {
            w.WriteString("name", name);
            if (parameters is not null)
            {
                w.WriteStartObject("parameters");
                foreach (var p in parameters)
                    w.WriteString(p.Key, p.Value);
                w.WriteEndObject();
            }
        });
        EventUploader.Post("analytics", line);
    }

    public static void SetUserProperty(string key, string? value)
    {
        if (!CollectionEnabled)
            return;
        var path = Path.Combine(Application.PersistentDataPath, UserPropertiesFileName);
        var properties = ReadUserProperties();
        if (value is null)
            properties.Remove(key);
        else
            properties[key] = value;
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(properties, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"CloudAnalytics: writing \"{path}\" failed: {e.Message}");
        }
    }

    public static Dictionary<string, string> ReadUserProperties()
    {
        var path = Path.Combine(Application.PersistentDataPath, UserPropertiesFileName);
        if (JsonText.TryReadFile<Dictionary<string, string>>(path, null, out var read, out var problem))
            return read;
        if (problem is not null)
            Log.Error($"CloudAnalytics: \"{path}\" cannot be read ({problem}); starting with no user properties.");
        return new Dictionary<string, string>();
    }

    private sealed class CollectionSwitch
    {
        public bool Enabled = true;
    }
}
