namespace Kestrel;

/// <summary>
/// The crash reporter as this desktop build provides it: non-fatal reports are recorded as JSON lines (exception
/// type, message, stack, time) in "crash_reports.jsonl" in the data folder, and posted like analytics records.
/// </summary>
public static class CrashReporter
{
    public const string FileName = "crash_reports.jsonl";

    public static readonly JsonLinesLog Reports = new(FileName);

    public static bool CollectionEnabled { get; private set; } = true;

    public static void SetCrashlyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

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

    public static void ResetState() => CollectionEnabled = true;
}
