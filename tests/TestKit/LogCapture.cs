using Engine;

namespace TidyTufts.Tests;

/// <summary>
/// Captures the log from construction until disposed, so a test can write <c>using var log = new LogCapture();</c>
/// instead of adding and removing a sink around its body.
/// </summary>
public sealed class LogCapture : IDisposable
{
    public LogCapture() => Log.AddSink(Sink);

    public CapturingLogSink Sink { get; } = new();

    public IReadOnlyList<LogEntry> Entries => Sink.Entries;

    public bool Contains(LogLevel level, string fragment) => Sink.Contains(level, fragment);

    /// <summary>How many lines of a level contain the fragment.</summary>
    public int Count(LogLevel level, string fragment) =>
        Sink.Entries.Count(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Log.RemoveSink(Sink);
}
