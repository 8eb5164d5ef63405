namespace Engine;

/// <summary>One line of the debug log, with the scene object or component it concerns (if any).</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string? Context, double RealTime)
{
    public override string ToString() =>
        Context is null ? $"[{Level}] {Message}" : $"[{Level}] {Message} (at {Context})";
}
