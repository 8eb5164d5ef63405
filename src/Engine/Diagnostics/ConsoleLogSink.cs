namespace Engine;

/// <summary>Writes log lines to standard error (so standard output stays free for commands such as printing a level).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel)
            return;
        Console.Error.WriteLine(entry.ToString());
    }
}
