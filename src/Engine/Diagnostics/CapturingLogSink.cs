/*
 * Guards one list with its own lock: Write appends, Entries copies it out, and both searches scan
 * such a copy.
 */
namespace Engine;

/// <summary>Keeps log lines in memory so tests can assert on what was logged.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            // The copy can be enumerated while logging continues, but misses later lines.
            lock (_entries)
                return _entries.ToArray();
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_entries)
            _entries.Add(entry);
    }

    /// <summary>
    /// Levels must be equal: searching Warning skips Error lines.
    /// </summary>
    public bool Contains(LogLevel level, string fragment) =>
        Entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_entries)
            _entries.Clear();
    }
}
