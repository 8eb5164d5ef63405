using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Engine;

namespace App.Content;

/// <summary>
/// Generated content (texels, samples) kept on disk between runs, so a start reads what an earlier run made instead
/// of painting and synthesizing it again. Each entry is one plain file holding the content version it was made under,
/// its key, its element type and count, and a checksum; a file that is missing, cut short, damaged, of another version or of
/// another shape is never used: the content is made again and the file replaced (atomically, so a reader never
/// sees half of one). The version names the code that makes the content, so a changed generator never meets an old
/// picture. Without a folder (<see cref="Open"/> not called, or it failed) everything is simply made.
/// </summary>
public sealed class ContentCache
{
    /// <summary>Bumped when the file layout changes.</summary>
    public const int FormatVersion = 2;

    /// <summary>The largest entry read back: anything longer is not one of ours.</summary>
    public const int MaxPayloadBytes = 64 << 20;

    private const uint Magic = 0x43435454; // "TTCC"
    private const int HeaderBytes = 4 + 4 + 8 + 8 + 4 + 4;
    private const int ChecksumBytes = 8;

    private readonly string _folder;
    private readonly ulong _version;
    private int _writeFailures;

    private ContentCache(string folder, ulong version)
    {
        _folder = folder;
        _version = version;
    }

    /// <summary>The cache this run uses; null when content is made without one.</summary>
    public static ContentCache? Current { get; set; }

    /// <summary>The folder the entries live in.</summary>
    public string Folder => _folder;

    /// <summary>
    /// The per-user cache folder: <c>$XDG_CACHE_HOME/TidyTufts/content</c>, else <c>~/.cache/TidyTufts/content</c>
    /// (elsewhere, under the local application data folder); null when there is no home to put it in, so that
    /// nothing is written into whatever folder the game was started from.
    /// </summary>
    public static string? DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        string root;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        else
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.IsPathRooted(root) ? Path.Combine(root, DataFolder.FolderName, "content") : null;
    }

    /// <summary>
    /// The version of the code that makes the content: the build identities of the assemblies that hold the
    /// generators, with the file layout's version. Any change to them is a new version.
    /// </summary>
    public static string CodeVersion()
    {
        var text = new StringBuilder().Append(FormatVersion);
        foreach (var assembly in new[] { typeof(ContentCache).Assembly, typeof(Texture2D).Assembly, typeof(LevelData).Assembly })
            text.Append('/').Append(assembly.ManifestModule.ModuleVersionId.ToString("N"));
        return text.Append('/').Append(RuntimeInformation.ProcessArchitecture).ToString();
    }

    /// <summary>
    /// A cache over <paramref name="folder"/> (created when missing) for content of <paramref name="version"/>;
    /// null, with a log line, when the folder cannot be made.
    /// </summary>
    public static ContentCache? Open(string folder, string version)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return new ContentCache(Path.GetFullPath(folder), XxHash64.HashToUInt64(Encoding.UTF8.GetBytes(version)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"ContentCache: the folder \"{folder}\" cannot be used ({e.Message}); content is made on every start.");
            return null;
        }
    }

    /// <summary>
    /// The content of <paramref name="key"/> from the current cache, else made by <paramref name="make"/> (and kept
    /// for the next run). With no current cache it is just made.
    /// </summary>
    public static T[] Shared<T>(string key, Func<T[]> make, int? length = null)
        where T : unmanaged => Current is { } cache ? cache.GetOrMake(key, make, length) : make();

    /// <summary>
    /// The content of <paramref name="key"/> as an earlier run made it, when its file is whole, of this version and
    /// holds <paramref name="length"/> elements of <typeparamref name="T"/> (any number when not given); otherwise
    /// made by <paramref name="make"/> and written for the next run. Safe to call from several threads.
    /// </summary>
    public T[] GetOrMake<T>(string key, Func<T[]> make, int? length = null)
        where T : unmanaged
    {
        var path = PathOf(key);
        if (TryRead<T>(path, key, length) is { } kept)
            return kept;
        var made = make();
        Write<T>(path, key, made);
        return made;
    }

    /// <summary>The file an entry lives in: its key made safe for a file name, with a hash of the key to keep keys apart.</summary>
    public string PathOf(string key)
    {
        var name = new StringBuilder(key.Length + 17);
        foreach (var c in key)
            name.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '.' ? c : '_');
        if (name.Length > 80)
            name.Length = 80;
        name.Append('-').Append(KeyHash(key).ToString("x16"));
        return Path.Combine(_folder, name.Append(".bin").ToString());
    }

    private T[]? TryRead<T>(string path, string key, int? length)
        where T : unmanaged
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                return null;
            // Only a plain file of ours is read: a link may lead anywhere, and a pipe or a device (which report no
            // length) could keep the start waiting.
            if (info.LinkTarget is not null)
                return Refuse<T>(key, "is a link, not a plain file");
            if (info.Length < HeaderBytes + ChecksumBytes)
                return Refuse<T>(key, "is cut short");
            if (info.Length > HeaderBytes + MaxPayloadBytes + ChecksumBytes)
                return Refuse<T>(key, "is larger than any entry");
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            if (file.Length != info.Length)
                return Refuse<T>(key, "changed while it was read");
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse<T>(key, $"cannot be read ({e.Message})");
        }
        if (bytes.Length < HeaderBytes + ChecksumBytes)
            return Refuse<T>(key, "is cut short");
        var header = bytes.AsSpan(0, HeaderBytes);
        if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic)
            return Refuse<T>(key, "is not a cache entry");
        if (BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != FormatVersion)
            return Stale<T>(key);
        var body = bytes.AsSpan(0, bytes.Length - ChecksumBytes);
        if (XxHash64.HashToUInt64(body) != BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(body.Length)))
            return Refuse<T>(key, "is damaged");
        if (BinaryPrimitives.ReadUInt64LittleEndian(header[8..]) != _version)
            return Stale<T>(key);
        if (BinaryPrimitives.ReadUInt64LittleEndian(header[16..]) != KeyHash(key))
            return Refuse<T>(key, "belongs to another entry");
        var element = BinaryPrimitives.ReadUInt32LittleEndian(header[24..]);
        var count = BinaryPrimitives.ReadInt32LittleEndian(header[28..]);
        var size = Unsafe.SizeOf<T>();
        if (element != ElementTag<T>() || count < 0 || (long)count * size != body.Length - HeaderBytes || (length is { } expected && count != expected))
            return Refuse<T>(key, "holds content of another shape");
        var data = new T[count];
        body[HeaderBytes..].CopyTo(MemoryMarshal.AsBytes(data.AsSpan()));
        return data;
    }

    private static ulong KeyHash(string key) => XxHash64.HashToUInt64(Encoding.UTF8.GetBytes(key));

    // The element type by name and size: texels are never read back as samples.
    private static uint ElementTag<T>()
        where T : unmanaged => XxHash32.HashToUInt32(Encoding.UTF8.GetBytes(typeof(T).FullName + "/" + Unsafe.SizeOf<T>()));

    // The usual case after an update (or beside another build of the game): said, but not as a fault.
    private static T[]? Stale<T>(string key)
    {
        Log.Info($"ContentCache: the entry \"{key}\" was made by another version; it is made again.");
        return null;
    }

    private static T[]? Refuse<T>(string key, string why)
    {
        Log.Warning($"ContentCache: the entry \"{key}\" {why}; it is made again.");
        return null;
    }

    private void Write<T>(string path, string key, ReadOnlySpan<T> data)
        where T : unmanaged
    {
        var payload = MemoryMarshal.AsBytes(data);
        if (payload.Length > MaxPayloadBytes)
            return;
        var bytes = new byte[HeaderBytes + payload.Length + ChecksumBytes];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], FormatVersion);
        BinaryPrimitives.WriteUInt64LittleEndian(span[8..], _version);
        BinaryPrimitives.WriteUInt64LittleEndian(span[16..], KeyHash(key));
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], ElementTag<T>());
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], data.Length);
        payload.CopyTo(span[HeaderBytes..]);
        var body = span[..(HeaderBytes + payload.Length)];
        BinaryPrimitives.WriteUInt64LittleEndian(span[body.Length..], XxHash64.HashToUInt64(body));
        // Written beside the entry and moved over it, so a reader (another copy of the game) sees the old file or
        // the new one, never a part.
        var temporary = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            // One line per run is enough: a full disk or a read-only folder says the same for every entry.
            if (Interlocked.Increment(ref _writeFailures) == 1)
                Log.Warning($"ContentCache: \"{key}\" cannot be kept in \"{_folder}\" ({e.Message}); it is made again next start.");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
