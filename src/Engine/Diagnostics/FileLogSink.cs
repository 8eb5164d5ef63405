using System.Text;

namespace Engine;

/// <summary>
/// Appends log lines to a file in the data folder, written through per line so a crash keeps the tail. The file
/// stops growing at <see cref="MaxBytes"/>: one last line says so and later lines are dropped, so a run that logs in
/// a loop cannot fill the disk.
/// <para>
/// Logging never takes the save's room and never fails the game: while the disk has less than
/// <see cref="ReserveBytes"/> free, or after a write fails (a full disk), lines are dropped and counted, and writing
/// resumes with a note once room returns. Lines logged while the application quits are held in memory and written
/// when the sink is closed, so the save written at quit comes first.
/// </para>
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The most a log file holds; the kept log of the previous run is cut to the same size.</summary>
    public const long DefaultMaxBytes = 8L * 1024 * 1024;

    /// <summary>Bytes written between two looks at the free space while there is plenty.</summary>
    private const long SpaceCheckEvery = 16 * 1024;

    /// <summary>The most held back at quit; a quit that logs more keeps only the first lines.</summary>
    private const int MaxHeldBytes = 256 * 1024;

    private static readonly UTF8Encoding _utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _lock = new();
    private readonly Stream _stream;
    private readonly Func<long?> _freeBytes;
    private readonly Func<bool> _holding;
    private readonly string _limitNotice;
    private readonly int _limitNoticeBytes;
    private readonly List<byte[]> _held = new();
    private int _heldBytes;
    private long _written;
    private long _sinceSpaceCheck = SpaceCheckEvery;
    private long _dropped;
    private long _droppedSinceNote;
    private bool _giving;
    private bool _full;
    private bool _closed;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
        : this(OpenFresh(path), path, maxBytes, DiskSpace.LogReserveBytes, () => DiskSpace.FreeBytes(path), static () => Application.IsQuitting)
    {
    }

    /// <summary>Over a given stream, free-space probe and quit test (tests stand in a full disk this way).</summary>
    internal FileLogSink(Stream stream, string path, long maxBytes, long reserveBytes, Func<long?> freeBytes, Func<bool> holding)
    {
        _stream = stream;
        _freeBytes = freeBytes;
        _holding = holding;
        Path = path;
        MaxBytes = maxBytes;
        ReserveBytes = reserveBytes;
        _limitNotice = $"[Warning] FileLogSink: the log reached its limit of {maxBytes} bytes; later lines are dropped.\n";
        _limitNoticeBytes = _utf8NoBom.GetByteCount(_limitNotice);
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
    }

    public string Path { get; }

    public long MaxBytes { get; }

    /// <summary>Free space the log leaves on its disk.</summary>
    public long ReserveBytes { get; }

    /// <summary>Lines dropped so far for lack of room or a failed write (not counting those past the size limit).</summary>
    public long DroppedLines
    {
        get
        {
            lock (_lock)
                return _dropped;
        }
    }

    /// <summary>
    /// Keeps the log of the run before as <paramref name="previousPath"/> (its last <paramref name="maxBytes"/> when
    /// it is longer), then opens a fresh log at <paramref name="path"/>. False, with the reason, when the new log
    /// cannot be opened (a folder or a link in its place, no permission, a full disk); the previous log is kept either way.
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
        var line = entry.RealTime.ToString("F3", System.Globalization.CultureInfo.InvariantCulture) + " " + entry + "\n";
        lock (_lock)
        {
            if (_closed || _full)
                return;
            var bytes = _utf8NoBom.GetBytes(line);
            if (_holding())
            {
                if (_heldBytes + bytes.Length <= MaxHeldBytes)
                {
                    _held.Add(bytes);
                    _heldBytes += bytes.Length;
                }
                else
                {
                    Drop();
                }
                return;
            }
            WriteLine(bytes);
        }
    }

    /// <summary>Writes the lines held back at quit and closes the file; never throws.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            if (_closed)
                return;
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
            WriteHeld();
            _closed = true;
            try
            {
                _stream.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // Nothing is buffered, so nothing is lost; a full disk at close is not worth a crash.
            }
        }
    }

    /// <summary>A crash during quit must not take the lines held back with it.</summary>
    private void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        lock (_lock)
        {
            if (!_closed)
                WriteHeld();
        }
    }

    private void WriteHeld()
    {
        foreach (var bytes in _held)
            WriteLine(bytes);
        _held.Clear();
        _heldBytes = 0;
    }

    private void WriteLine(byte[] bytes)
    {
        if (_full)
            return;
        // Room for the notice is kept back, so the file never passes the limit.
        if (_written + bytes.Length + _limitNoticeBytes > MaxBytes)
        {
            _full = true;
            TryWrite(_utf8NoBom.GetBytes(_limitNotice));
            return;
        }
        if (!HasRoom(bytes.Length))
        {
            Drop();
            return;
        }
        if (!TryWrite(bytes))
        {
            _giving = true;
            Drop();
        }
    }

    private void Drop()
    {
        _dropped++;
        _droppedSinceNote++;
    }

    /// <summary>Whether the line may be written; looks at the free space now and then, and on every line while giving way.</summary>
    private bool HasRoom(int bytes)
    {
        if (!_giving && _sinceSpaceCheck < SpaceCheckEvery)
        {
            _sinceSpaceCheck += bytes;
            return true;
        }
        _sinceSpaceCheck = bytes;
        if (!DiskSpace.LeavesReserve(_freeBytes(), bytes + 256, ReserveBytes))
        {
            _giving = true;
            return false;
        }
        if (_giving)
        {
            _giving = false;
            var note = _utf8NoBom.GetBytes($"[Warning] FileLogSink: {_droppedSinceNote} lines were dropped while the disk was short of space.\n");
            if (!TryWrite(note))
            {
                _giving = true;
                return false;
            }
            _droppedSinceNote = 0;
        }
        return true;
    }

    private bool TryWrite(byte[] bytes)
    {
        try
        {
            _stream.Write(bytes);
            _written += bytes.Length;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            // A full disk: what was written of this line may be torn; the next line starts after it.
            return false;
        }
    }

    private static Stream OpenFresh(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        return DataFile.OpenForWriting(path, append: false);
    }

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
            using (var target = DataFile.OpenForWriting(previousPath, append: false))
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
