using System.Text;
using System.Text.Json;
using Engine;

namespace Kestrel;

/// <summary>
/// An append-only log of JSON records, one per line, in the data folder. The SDK layers write their events here so
/// players and tests can read what was recorded. A record that cannot be written is reported and dropped; the game goes on.
/// The log gives way to the save: while the disk is short of space records are dropped, and it never writes through a
/// symbolic link, so it cannot be pointed at a file outside the data folder.
/// </summary>
public sealed class JsonLinesLog
{
    private static readonly JsonWriterOptions _writerOptions = new() { Indented = false };
    private readonly ArrayBufferWriterPool _buffer = new();
    private readonly Func<string, long?> _freeBytes;
    private bool _failing;

    /// <param name="freeBytes">Free bytes on the disk of a path (tests stand in a full disk); the real free space by default.</param>
    public JsonLinesLog(string fileName, Func<string, long?>? freeBytes = null)
    {
        FileName = fileName;
        _freeBytes = freeBytes ?? DiskSpace.FreeBytes;
    }

    public string FileName { get; }

    private static readonly UTF8Encoding _utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Full path in the current data folder (the folder can change between test worlds).</summary>
    public string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>Writes one record: the writer callback fills the object between the braces; "time" is added last.</summary>
    public string Append(Action<Utf8JsonWriter> fill)
    {
        var line = Format(fill);
        var path = FilePath;
        // No byte-order mark: every line must parse on its own, the first one included.
        var bytes = _utf8NoBom.GetBytes(line + "\n");
        try
        {
            if (!DiskSpace.LeavesReserve(_freeBytes(path), bytes.Length))
                throw new IOException("the disk is short of space; the record is dropped so the save keeps its room");
            using (var stream = DataFile.OpenForWriting(path, append: true))
                stream.Write(bytes);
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
        return line;
    }

    private string Format(Action<Utf8JsonWriter> fill)
    {
        lock (_buffer)
        {
            var buffer = _buffer.Get();
            using (var writer = new Utf8JsonWriter(buffer, _writerOptions))
            {
                writer.WriteStartObject();
                fill(writer);
                writer.WriteString("time", DateTime.SpecifyKind(SystemClock.Current.UtcNow, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
                writer.WriteEndObject();
            }
            return Encoding.UTF8.GetString(buffer.WrittenSpan);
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

    private sealed class ArrayBufferWriterPool
    {
        private readonly System.Buffers.ArrayBufferWriter<byte> _writer = new(256);

        public System.Buffers.ArrayBufferWriter<byte> Get()
        {
            _writer.ResetWrittenCount();
            return _writer;
        }
    }
}
