using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Kestrel;

/// <summary>
/// An append-only log of JSON records, one per line, in the data folder. The SDK layers write their events here so
/// players and tests can read what was recorded. A record that cannot be written is reported and dropped; the game goes on.
/// The log gives way to the save: while the disk is short of space records are dropped, and it never writes through a
/// symbolic link, so it cannot be pointed at a file outside the data folder.
/// A record is written straight from a reused buffer, so events sent during play make no garbage.
/// </summary>
public sealed class JsonLinesLog
{
    private static readonly JsonWriterOptions _writerOptions = new() { Indented = false };
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _writer;
    private readonly Func<string, long?> _freeBytes;
    private string? _folder;
    private string _path = string.Empty;
    private bool _failing;

    /// <param name="freeBytes">Free bytes on the disk of a path (tests stand in a full disk); the real free space by default.</param>
    public JsonLinesLog(string fileName, Func<string, long?>? freeBytes = null)
    {
        FileName = fileName;
        _freeBytes = freeBytes ?? DiskSpace.FreeBytes;
        _writer = new Utf8JsonWriter(_buffer, _writerOptions);
    }

    public string FileName { get; }

    /// <summary>Full path in the current data folder (the folder can change between test worlds).</summary>
    public string FilePath
    {
        get
        {
            var folder = Application.PersistentDataPath;
            lock (_buffer)
            {
                if (!string.Equals(folder, _folder, StringComparison.Ordinal))
                {
                    _path = Path.Combine(folder, FileName);
                    _folder = folder;
                }
                return _path;
            }
        }
    }

    /// <summary>Writes one record: the writer callback fills the object between the braces; "time" is added last.</summary>
    /// <returns>The record's line, without its line break.</returns>
    public string Append(Action<Utf8JsonWriter> fill)
    {
        string line = string.Empty;
        Append(fill, static (w, f) => f(w), (record, _) => line = Encoding.UTF8.GetString(record));
        return line;
    }

    /// <summary>
    /// As <see cref="Append(Action{Utf8JsonWriter})"/> without making anything: <paramref name="fill"/> gets its
    /// state passed in (a static lambda captures nothing), and <paramref name="written"/>, when given, sees the
    /// record's bytes (without the line break) while they are still in the buffer.
    /// </summary>
    public void Append<TState>(TState state, Action<Utf8JsonWriter, TState> fill, RecordWritten<TState>? written = null)
    {
        var path = FilePath;
        lock (_buffer)
        {
            var record = Format(state, fill);
            WriteLine(path, record);
            written?.Invoke(_buffer.WrittenSpan[..record], state);
        }
    }

    /// <summary>Sees a record's bytes; they are only valid during the call.</summary>
    public delegate void RecordWritten<in TState>(ReadOnlySpan<byte> record, TState state);

    /// <summary>Formats the record into the buffer followed by a line break; returns the record's length without it.</summary>
    private int Format<TState>(TState state, Action<Utf8JsonWriter, TState> fill)
    {
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        _writer.WriteStartObject();
        fill(_writer, state);
        Span<char> time = stackalloc char[32];
        var now = DateTime.SpecifyKind(SystemClock.Current.UtcNow, DateTimeKind.Utc);
        now.TryFormat(time, out var length, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        _writer.WriteString("time", time[..length]);
        _writer.WriteEndObject();
        _writer.Flush();
        var record = _buffer.WrittenCount;
        // No byte-order mark: every line must parse on its own, the first one included.
        _buffer.GetSpan(1)[0] = (byte)'\n';
        _buffer.Advance(1);
        return record;
    }

    private void WriteLine(string path, int record)
    {
        var bytes = _buffer.WrittenSpan;
        try
        {
            if (!DiskSpace.LeavesReserve(_freeBytes(path), bytes.Length))
                throw new IOException("the disk is short of space; the record is dropped so the save keeps its room");
            DataFile.Append(path, bytes);
            if (_failing)
            {
                _failing = false;
                Log.Info($"JsonLinesLog: \"{path}\" is written again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reported once until it works again: an error line per record would only add to a full disk.
            if (!_failing)
                Log.Error($"JsonLinesLog: writing \"{path}\" failed: {e.Message}");
            _failing = true;
        }
    }

    /// <summary>Every record in the log, parsed; unreadable lines are skipped. For tools and tests.</summary>
    public List<JsonElement> ReadAll()
    {
        var records = new List<JsonElement>();
        if (!File.Exists(FilePath))
            return records;
        foreach (var line in File.ReadAllLines(FilePath))
        {
            if (string.IsNullOrWhiteSpace(line))
                continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                records.Add(doc.RootElement.Clone());
            }
            catch (JsonException)
            {
                // A line torn by a crash is not a reason to lose the rest.
            }
        }
        return records;
    }
}
