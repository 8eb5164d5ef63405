using System.Globalization;
using Engine;

namespace Kestrel;

/// <summary>
/// The engine's built-in analytics as this desktop build provides it: custom events are recorded as JSON lines in
/// "engine_analytics.jsonl" in the data folder. The switches mirror what a player's consent controls; while
/// <see cref="Enabled"/> is off (or initialisation is deferred), events are not recorded.
/// </summary>
public static class EngineAnalytics
{
    public const string FileName = "engine_analytics.jsonl";

    public static readonly JsonLinesLog Events = new(FileName);

    public static bool Enabled
    {
        get => State.Enabled;
        set => State.Enabled = value;
    }

    public static bool DeviceStatsEnabled
    {
        get => State.DeviceStatsEnabled;
        set => State.DeviceStatsEnabled = value;
    }

    public static bool InitializeOnStartup
    {
        get => State.InitializeOnStartup;
        set => State.InitializeOnStartup = value;
    }

    public static bool PerformanceReportingEnabled
    {
        get => State.PerformanceReportingEnabled;
        set => State.PerformanceReportingEnabled = value;
    }

    public static bool LimitUserTracking
    {
        get => State.LimitUserTracking;
        set => State.LimitUserTracking = value;
    }

    /// <summary>True once initialisation ran: at start when <see cref="InitializeOnStartup"/> held, else after <see cref="ResumeInitialization"/>.</summary>
    public static bool Initialized => State.Initialized;

    /// <summary>Starts the initialisation that was deferred at start.</summary>
    public static void ResumeInitialization() => State.Initialized = true;

    /// <summary>Defers initialisation (the switch at start-up takes effect before anything was sent).</summary>
    internal static void DeferInitialization() => State.Initialized = false;

    // The switches belong to a run: a fresh engine world starts with everything on, as a new process does.
    private static Switches State => EngineLoop.Current.GetOrCreate(static () => new Switches());

    public static bool CustomEvent(string name) => CustomEvent(name, null);

    public static bool CustomEvent(string name, Dictionary<string, object>? parameters)
    {
        var state = State;
        if (!state.Enabled || !state.Initialized)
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

    private sealed class Switches
    {
        public bool Enabled = true;
        public bool DeviceStatsEnabled = true;
        public bool InitializeOnStartup = true;
        public bool PerformanceReportingEnabled = true;
        public bool LimitUserTracking;
        public bool Initialized = true;
    }
}
