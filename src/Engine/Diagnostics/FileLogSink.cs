using System.Text;

namespace Engine;

/// <summary>
/// Appends log lines to a file in the data folder; flushed per line so a crash keeps the tail. The file stops
/// growing at <see cref="MaxBytes"/>: one last line says so and later lines are dropped, so a run that logs in a
/// loop cannot fill the disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The most a log file holds; the kept log of the previous run is cut to the same size.</summary>
    public const long DefaultMaxBytes = 8L * 1024 * 1024;

    private static readonly UTF8Encoding _utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly StreamWriter _writer;
    private readonly string _limitNotice;
    private readonly int _limitNoticeBytes;
    private long _written;
    private bool _full;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), _utf8NoBom) { AutoFlush = true };
        Path = path;
        MaxBytes = maxBytes;
        _limitNotice = $"[Warning] FileLogSink: the log reached its limit of {maxBytes} bytes; later lines are dropped.\n";
        _limitNoticeBytes = _utf8NoBom.GetByteCount(_limitNotice);
    }

    public string Path { get; }

    public long MaxBytes { get; }

    /// <summary>
    /// Keeps the log of the run before as <paramref name="previousPath"/> (its last <paramref name="maxBytes"/> when
    /// it is longer), then opens a fresh log at <paramref name="path"/>. False, with the reason, when the new log
    /// cannot be opened (a folder in its place, no permission, a full disk); the previous log is kept either way.
    /// </summary>
    public static bool TryOpen(string path, string? previousPath, out FileLogSink? sink, out string problem, long maxBytes = DefaultMaxBytes)
    {
        var keepProblem = previousPath is null ? null : KeepPrevious(path, previousPath, maxBytes);
        try
        {
            sink = new FileLogSink(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            sink = null;
            problem = e.Message;
            return false;
        }
        if (keepProblem is not null)
            sink.Write(new LogEntry(LogLevel.Warning, $"FileLogSink: the log of the previous run could not be kept as \"{previousPath}\" ({keepProblem}).", null, 0));
        problem = "";
        return true;
    }

    public void Write(in LogEntry entry)
    {
        if (_full)
            return;
        var line = entry.RealTime.ToString("F3", System.Globalization.CultureInfo.InvariantCulture) + " " + entry + "\n";
        var bytes = _utf8NoBom.GetByteCount(line);
        // Room for the notice is kept back, so the file never passes the limit.
        if (_written + bytes + _limitNoticeBytes > MaxBytes)
        {
            _full = true;
            _writer.Write(_limitNotice);
            return;
        }
        _written += bytes;
        _writer.Write(line);
    }

    public void Dispose() => _writer.Dispose();

    private static string? KeepPrevious(string path, string previousPath, long maxBytes)
    {
        try
        {
            if (!File.Exists(path))
                return null;
            var length = new FileInfo(path).Length;
            if (length <= maxBytes)
            {
                File.Move(path, previousPath, overwrite: true);
                return null;
            }
            // An oversized log (from an older build, or edited by hand) keeps only its end, where a crash shows.
            using (var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            using (var target = new FileStream(previousPath, FileMode.Create, FileAccess.Write, FileShare.Read))
            {
                source.Seek(-maxBytes, SeekOrigin.End);
                source.CopyTo(target);
            }
            File.Delete(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
