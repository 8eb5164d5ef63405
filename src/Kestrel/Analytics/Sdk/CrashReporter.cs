using Engine;

namespace Kestrel;

/// <summary>
/// The crash reporter as this desktop build provides it: non-fatal reports are recorded as JSON lines (exception
/// type, message, stack, time) in "crash_reports.jsonl" in the data folder, and posted like analytics records.
/// </summary>
public static class CrashReporter
{
    public const string FileName = "crash_reports.jsonl";

    public static readonly JsonLinesLog Reports = new(FileName);

    /// <summary>Collection switch (consent); a fresh engine world starts on, as the service does in a new process.</summary>
    public static bool CollectionEnabled => Collection.Enabled;

    public static void SetCrashlyticsCollectionEnabled(bool enabled) => Collection.Enabled = enabled;

    private static CollectionSwitch Collection => EngineLoop.Current.GetOrCreate(static () => new CollectionSwitch());

    /// <summary>Records an exception that was caught and handled.</summary>
    public static void ReportNonFatal(Exception exception)
    {
        if (!CollectionEnabled)
            return;
        var line = Reports.Append(w =>
        {
            w.WriteString("name", exception.GetType().FullName);
            w.WriteString("message", exception.Message);
            w.WriteString("stack", exception.StackTrace ?? string.Empty);
        });
        EventUploader.Post("crash", line);
    }

    private sealed class CollectionSwitch
    {
        public bool Enabled = true;
    }
}
