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

    public static bool CustomEvent(string name) => CustomEvent(name, (AnalyticsParameters?)null);

    public static bool CustomEvent(string name, Dictionary<string, object>? parameters) =>
        CustomEvent(name, parameters is null ? null : new AnalyticsParameters(parameters.Count).SetAll(parameters));

    /// <summary>Records an event: numbers as numbers, flags as true or false, the rest as text.</summary>
    public static bool CustomEvent(string name, AnalyticsParameters? parameters)
    {
        var state = State;
        if (!state.Enabled || !state.Initialized)
            return false;
        Events.Append((name, parameters, LimitUserTracking), static (w, e) =>
        {
            w.WriteString("name", e.name);
            if (e.parameters is not null)
            {
                w.WriteStartObject("parameters");
                for (var i = 0; i < e.parameters.Count; i++)
                    e.parameters[i].WriteTyped(w);
                w.WriteEndObject();
            }
            if (e.LimitUserTracking)
                w.WriteBoolean("limited_tracking", true);
        }, static (record, _) => EventUploader.Post("engine_analytics", record));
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
