namespace Engine;

/// <summary>Appends log lines to a file in the data folder; flushed per line so a crash keeps the tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        Path = path;
    }

    public string Path { get; }

    /// <summary>Opens the log file, or says why it cannot be (a folder in its place, no permission, a full disk).</summary>
    public static bool TryOpen(string path, out FileLogSink? sink, out string problem)
    {
        try
        {
            sink = new FileLogSink(path);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            sink = null;
            problem = e.Message;
            return false;
        }
    }

    public void Write(in LogEntry entry)
    {
        _writer.Write(entry.RealTime.ToString("F3", System.Globalization.CultureInfo.InvariantCulture));
        _writer.Write(' ');
        _writer.WriteLine(entry.ToString());
    }

    public void Dispose() => _writer.Dispose();
}
