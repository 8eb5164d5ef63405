using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Kestrel;

/// <summary>
/// The in-memory image of one save file: typed values by key, kept as a readable JSON document
/// (<c>{"key": {"__type": "int", "value": 3}, ...}</c>).
/// <para>
/// Disk writes are atomic (temporary file, flush, rename, folder sync) and keep the previous good file as a backup.
/// Opening a file that cannot be read logs it, moves it aside and falls back to the backup, or to an empty image.
/// The type tag is only compared with the type the caller asks for; it never decides what gets constructed.
/// </para>
/// </summary>
public sealed partial class SaveFile
{
    public const string BackupSuffix = ".bak";

    // The file is never embedded in HTML; keeping '<', '>' and non-ASCII letters unescaped keeps it readable.
    private static readonly JavaScriptEncoder _readableEncoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    internal static readonly JsonSerializerOptions ValueOptions = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = _readableEncoder,
    };

    private const string TypeProperty = "__type";
    private const string ValueProperty = "value";

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly object _writeLock = new();
    private long _version;
    private long _writtenVersion;

    private SaveFile(string path)
    {
        FilePath = Path.GetFullPath(path);
        BackupPath = FilePath + BackupSuffix;
    }

    public string FilePath { get; }

    public string BackupPath { get; }

    /// <summary>Counts changes to the image; compared with <see cref="WrittenVersion"/> to know if the disk is behind.</summary>
    public long Version => _version;

    /// <summary>The newest image version known to be on disk.</summary>
    public long WrittenVersion => Interlocked.Read(ref _writtenVersion);

    public bool HasUnsavedChanges => _version != WrittenVersion;

    public int Count => _entries.Count;

    /// <summary>Reads the file (or its backup) into memory. Never throws for a missing or damaged file.</summary>
    public static SaveFile Open(string path)
    {
        var file = new SaveFile(path);
        file.RemoveStaleTemporaryFiles();
        if (file.TryLoadFrom(file.FilePath, out var entries))
        {
            file.Replace(entries);
            file._writtenVersion = file._version;
            return file;
        }
        if (File.Exists(file.FilePath))
            file.MoveAside(file.FilePath);
        if (file.TryLoadFrom(file.BackupPath, out var backup))
        {
            Log.Warning($"SaveFile: restored {backup.Count} values from the backup \"{file.BackupPath}\".");
            file.Replace(backup); // left unsaved on purpose so the main file is rewritten soon
            return file;
        }
        if (File.Exists(file.BackupPath))
            file.MoveAside(file.BackupPath);
        file._writtenVersion = file._version;
        return file;
    }

    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>The value under the key as <typeparamref name="T"/>; false when absent.</summary>
    /// <exception cref="FormatException">The stored value is of another type or cannot be read as <typeparamref name="T"/>.</exception>
    public bool TryLoad<T>(string key, out T value)
    {
        if (!_entries.TryGetValue(key, out var entry))
        {
            value = default!;
            return false;
        }
        var tag = TypeTag<T>.Name;
        if (!ReferenceEquals(entry.Type, tag) && entry.Type != tag)
            throw new FormatException($"The value under \"{key}\" is stored as {entry.Type}, not {tag}.");
        if (entry is TypedEntry<T> typed)
        {
            value = typed.Value;
            return true;
        }
        if (entry.Decoded is T cached)
        {
            value = cached;
            return true;
        }
        try
        {
            value = entry.Json.Deserialize<T>(ValueOptions)!;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new FormatException($"The value under \"{key}\" cannot be read as {tag}: {e.Message}", e);
        }
        // Immutable values are decoded once; mutable ones come back as a fresh copy on every read.
        if (TypeTag<T>.IsImmutable)
            entry.Decoded = value;
        return true;
    }

    public void Save<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (TypeTag<T>.IsPlain)
        {
            // Kept as the value itself and written out with the file: a save during play makes no document and,
            // once the key holds this type, nothing at all.
            if (_entries.TryGetValue(key, out var held) && held is TypedEntry<T> typed)
                typed.Value = value;
            else
                _entries[key] = new TypedEntry<T>(TypeTag<T>.Name, value);
            _version++;
            return;
        }
        var json = JsonSerializer.SerializeToElement(value, ValueOptions);
        _entries[key] = new Entry(TypeTag<T>.Name, json, TypeTag<T>.IsImmutable ? value : null);
        _version++;
    }

    /// <summary>The whole image as the bytes of the file format.</summary>
    public byte[] ExportBytes()
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer, _fileWriterOptions))
            Export(writer);
        return buffer.WrittenSpan.ToArray();
    }

    private static readonly JsonWriterOptions _fileWriterOptions = new() { Indented = true, Encoder = _readableEncoder };

    private void Export(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var (key, entry) in _entries)
        {
            writer.WriteStartObject(key);
            writer.WriteString(TypeProperty, entry.Type);
            writer.WritePropertyName(ValueProperty);
            entry.WriteValue(writer);
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.Flush();
    }

    /// <summary>Replaces the whole image with the given file bytes; false (image unchanged) when they cannot be read.</summary>
    public bool ImportBytes(byte[] data, out string? error)
    {
        if (!TryParse(data, out var entries, out error))
            return false;
        Replace(entries);
        return true;
    }

    /// <summary>Writes the current image now, after any write already running; does nothing when the disk is current.</summary>
    public void WriteToDisk()
    {
        WaitForPendingWrite();
        if (!HasUnsavedChanges)
            return;
        WriteSnapshot(ExportBytes(), _version);
    }

    private void WriteSnapshot(ReadOnlySpan<byte> bytes, long version)
    {
        lock (_writeLock)
        {
            if (version <= Interlocked.Read(ref _writtenVersion))
                return;
            AtomicFile.WriteAllBytes(FilePath, bytes, BackupPath);
            Interlocked.Exchange(ref _writtenVersion, version);
        }
    }

    private void Replace(Dictionary<string, Entry> entries)
    {
        _entries.Clear();
        foreach (var (key, entry) in entries)
            _entries[key] = entry;
        _version++;
    }

    private bool TryLoadFrom(string path, out Dictionary<string, Entry> entries)
    {
        entries = new Dictionary<string, Entry>();
        if (!DataFile.TryReadAllBytes(path, out var data, out var problem))
        {
            if (problem is not null)
                Log.Error($"SaveFile: \"{path}\" cannot be read: {problem}");
            return false;
        }
        if (TryParse(data, out entries, out var error))
            return true;
        Log.Error($"SaveFile: \"{path}\" is damaged ({error}).");
        return false;
    }

    private static bool TryParse(byte[] data, out Dictionary<string, Entry> entries, out string? error)
    {
        entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        // Editors that add a byte-order mark must not cost the player the save; text that is not valid Unicode
        // anywhere in the file makes it damaged, as broken JSON does.
        if (!JsonText.TryParse(data, default, out var document, out var problem))
        {
            error = problem;
            return false;
        }
        try
        {
            using (document)
            {
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                {
                    error = "the document is not a JSON object";
                    return false;
                }
                foreach (var property in document.RootElement.EnumerateObject())
                {
                    var item = property.Value;
                    if (item.ValueKind != JsonValueKind.Object
                        || !item.TryGetProperty(TypeProperty, out var type) || type.ValueKind != JsonValueKind.String
                        || !item.TryGetProperty(ValueProperty, out var value))
                    {
                        error = $"the entry \"{property.Name}\" has no type and value";
                        return false;
                    }
                    entries[property.Name] = new Entry(type.GetString()!, value.Clone(), null);
                }
            }
            error = null;
            return true;
        }
        catch (Exception e)
        {
            // Whatever a damaged file makes the reader throw, it is damage, never a failed start.
            entries.Clear();
            error = $"{e.GetType().Name}: {e.Message}";
            return false;
        }
    }

    private void MoveAside(string path)
    {
        var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (var n = 2; File.Exists(aside); n++)
            aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{n}";
        try
        {
            File.Move(path, aside);
            Log.Error($"SaveFile: moved the unreadable \"{path}\" aside to \"{aside}\".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"SaveFile: could not move the unreadable \"{path}\" aside: {e.Message}");
        }
    }

    private void RemoveStaleTemporaryFiles()
    {
        // A write cut short by a kill leaves its temporary file behind; it never replaced the real one.
        var folder = Path.GetDirectoryName(FilePath)!;
        if (!Directory.Exists(folder))
            return;
        try
        {
            foreach (var temp in Directory.EnumerateFiles(folder, $".{Path.GetFileName(FilePath)}.*.tmp"))
                File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"SaveFile: could not remove leftover temporary files: {e.Message}");
        }
    }

    private class Entry
    {
        public Entry(string type, JsonElement json, object? decoded)
        {
            Type = type;
            Json = json;
            Decoded = decoded;
        }

        public string Type { get; }

        public JsonElement Json { get; }

        public object? Decoded { get; set; }

        public virtual void WriteValue(Utf8JsonWriter writer) => Json.WriteTo(writer);
    }

    /// <summary>A saved number, flag, text or enum, held unboxed and serialised only when the file is written.</summary>
    private sealed class TypedEntry<T> : Entry
    {
        public TypedEntry(string type, T value)
            : base(type, default, null)
        {
            Value = value;
        }

        public T Value { get; set; }

        // The common kinds are written as the serialiser writes them, without its per-call bookkeeping.
        public override void WriteValue(Utf8JsonWriter writer)
        {
            var value = Value;
            if (typeof(T) == typeof(int))
                writer.WriteNumberValue(Unsafe.As<T, int>(ref value));
            else if (typeof(T) == typeof(long))
                writer.WriteNumberValue(Unsafe.As<T, long>(ref value));
            else if (typeof(T) == typeof(bool))
                writer.WriteBooleanValue(Unsafe.As<T, bool>(ref value));
            else if (typeof(T) == typeof(float) && float.IsFinite(Unsafe.As<T, float>(ref value)))
                writer.WriteNumberValue(Unsafe.As<T, float>(ref value));
            else if (typeof(T) == typeof(double) && double.IsFinite(Unsafe.As<T, double>(ref value)))
                writer.WriteNumberValue(Unsafe.As<T, double>(ref value));
            else if (typeof(T) == typeof(string) && value is string text)
                writer.WriteStringValue(text);
            else
                JsonSerializer.Serialize(writer, value, ValueOptions);
        }
    }

    /// <summary>The tag of one type, computed once (reads run without a lookup or lock).</summary>
    private static class TypeTag<T>
    {
        public static readonly string Name = TypeTag.Of(typeof(T));
        public static readonly bool IsImmutable = TypeTag.IsImmutable(typeof(T));

        /// <summary>Immutable and a value or text: safe to hold as it is, with no copy to hand out.</summary>
        public static readonly bool IsPlain = IsImmutable && (typeof(T).IsValueType || typeof(T) == typeof(string));
    }

    /// <summary>Short, stable names for stored types ("int", "List&lt;string&gt;", "SessionContainer").</summary>
    internal static class TypeTag
    {
        private static readonly Dictionary<Type, string> _cache = new();

        public static string Of(Type type)
        {
            lock (_cache)
            {
                if (_cache.TryGetValue(type, out var known))
                    return known;
                var tag = Build(type);
                _cache[type] = tag;
                return tag;
            }
        }

        public static bool IsImmutable(Type type) =>
            type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(DateTime) || type == typeof(decimal)
            || type == typeof(SessionContainer);

        private static string Build(Type type)
        {
            if (type == typeof(bool))
                return "bool";
            if (type == typeof(int))
                return "int";
            if (type == typeof(long))
                return "long";
            if (type == typeof(float))
                return "float";
            if (type == typeof(double))
                return "double";
            if (type == typeof(string))
                return "string";
            if (type.IsArray)
                return Of(type.GetElementType()!) + "[]";
            if (!type.IsGenericType)
                return type.Name;
            var name = type.Name[..type.Name.IndexOf('`')];
            var builder = new StringBuilder(name).Append('<');
            var arguments = type.GetGenericArguments();
            for (var i = 0; i < arguments.Length; i++)
            {
                if (i > 0)
                    builder.Append(',');
                builder.Append(Of(arguments[i]));
            }
            return builder.Append('>').ToString();
        }
    }
}
