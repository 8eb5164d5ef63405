namespace Engine;

/// <summary>
/// The engine's debug log: information, warning and error lines, each optionally naming the object it concerns.
/// Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object _lock = new();
    private static ILogSink[] _sinks = { new ConsoleLogSink() };
    private static readonly System.Diagnostics.Stopwatch _since = System.Diagnostics.Stopwatch.StartNew();

    public static void AddSink(ILogSink sink)
    {
        lock (_lock)
            _sinks = _sinks.Append(sink).ToArray();
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (_lock)
            _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    /// <summary>The console sink installed at start; its level can be lowered for verbose runs.</summary>
    public static ConsoleLogSink? Console
    {
        get
        {
            lock (_lock)
                return _sinks.OfType<ConsoleLogSink>().FirstOrDefault();
        }
    }

    public static void Debug(string message, object? context = null) => Write(LogLevel.Debug, message, context);

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Exception(Exception exception, object? context = null) =>
        Write(LogLevel.Error, $"{exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}", context);

    public static void Write(LogLevel level, string message, object? context)
    {
        var entry = new LogEntry(level, message, DescribeContext(context), _since.Elapsed.TotalSeconds);
        lock (_lock)
        {
            foreach (var sink in _sinks)
            {
                try
                {
                    sink.Write(entry);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
                {
                    // A full disk, a closed console or a closed file must not take the game down with it.
                }
            }
        }
    }

    private static string? DescribeContext(object? context) => context switch
    {
        null => null,
        Component c => $"{c.GetType().Name} on '{c.SafeName}'",
        GameObject g => $"'{g.Name}'",
        string s => s,
        _ => context.ToString(),
    };
}
