using System.Globalization;

namespace Kestrel;

/// <summary>
/// The engine's built-in analytics as this desktop build provides it: custom events are recorded as JSON lines in
/// "engine_analytics.jsonl" in the data folder. The switches mirror what a player's consent controls; while
/// <see cref="Enabled"/> is off (or initialisation is deferred), events are not recorded.
/// </summary>
internal static class EngineAnalytics
{
    public const string FileName = "engine_analytics.jsonl";

    public static readonly JsonLinesLog Events = new(FileName);

    public static bool Enabled { get; set; } = true;

    public static bool DeviceStatsEnabled { get; set; } = true;

    public static bool InitializeOnStartup { get; set; } = true;

    public static bool PerformanceReportingEnabled { get; set; } = true;

    public static bool LimitUserTracking { get; set; }

    /// <summary>True once initialisation ran: at start when <see cref="InitializeOnStartup"/> held, else after <see cref="ResumeInitialization"/>.</summary>
    public static bool Initialized { get; private set; } = true;

    /// <summary>Starts the initialisation that was deferred at start.</summary>
    public static void ResumeInitialization() => Initialized = true;

    /// <summary>Defers initialisation (the switch at start-up takes effect before anything was sent).</summary>
    internal static void DeferInitialization() => Initialized = false;

    public static bool CustomEvent(string name) => CustomEvent(name, null);

    public static bool CustomEvent(string name, Dictionary<string, object>? parameters)
    {
        if (!Enabled || !Initialized)
            return false;
        var line = Events.Append(w =>
        {
            w.WriteString("name", name);
            if (parameters is not null)
            {
                w.WriteStartObject("parameters");
                foreach (var p in parameters)
                {
                    switch (p.Value)
                    {
                        case null:
                            w.WriteNull(p.Key);
                            break;
                        case bool b:
                            w.WriteBoolean(p.Key, b);
                            break;
                        case int or long or short or byte or uint or ulong:
                            w.WriteNumber(p.Key, Convert.ToInt64(p.Value, CultureInfo.InvariantCulture));
                            break;
                        case float or double or decimal:
                            w.WriteNumber(p.Key, Convert.ToDouble(p.Value, CultureInfo.InvariantCulture));
                            break;
                        default:
                            w.WriteString(p.Key, Convert.ToString(p.Value, CultureInfo.InvariantCulture));
                            break;
                    }
                }
                w.WriteEndObject();
            }
            if (LimitUserTracking)
                w.WriteBoolean("limited_tracking", true);
        });
        EventUploader.Post("engine_analytics", line);
        return true;
    }

    public static void ResetState()
    {
        Enabled = true;
        DeviceStatsEnabled = true;
        InitializeOnStartup = true;
        PerformanceReportingEnabled = true;
        LimitUserTracking = false;
        Initialized = true;
    }
}
