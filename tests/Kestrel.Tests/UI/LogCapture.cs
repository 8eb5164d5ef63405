using Engine;

namespace Kestrel.Tests.UI;

/// <summary>
/// Captures the log from construction until disposed, so a test can write <c>using var sink = new LogCapture();</c>
/// instead of adding and removing a sink around its body.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly CapturingLogSink _sink = new();

    public LogCapture() => Log.AddSink(_sink);

    public IReadOnlyList<LogEntry> Entries => _sink.Entries;

    public bool Contains(LogLevel level, string fragment) => _sink.Contains(level, fragment);

    public void Dispose() => Log.RemoveSink(_sink);
}
