namespace Engine;

/// <summary>Receives every log line; sinks are called under the log's lock, so they need no locking of their own.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
