using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine;

namespace App.Replay;

/// <summary>
/// A recorded run on disk. Layout: the 8-byte mark "TTREPLAY", a 16-bit format version, then a gzip stream holding
/// the header (JSON, length first), the frame count and the frames (binary, little-endian), and the outcome (JSON,
/// length first). Every length, count and value is checked on reading: a file that is not a replay, comes from a
/// newer version, is cut short or damaged gives a <see cref="ReplayFormatException"/> saying which.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>
    /// Parse accepts this number alone, so raising it makes files of earlier formats unreadable.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>Longest run a file may hold: five hours at 60 frames per second (about 50 MB once read).</summary>
    public const int MaxFrames = 5 * 60 * 60 * 60;

    /// <summary>Data folder files a recording may carry, each at most <see cref="MaxDataFileBytes"/>, together at most <see cref="MaxDataBytes"/>.</summary>
    public const int MaxDataFiles = 64;

    public const int MaxDataFileBytes = 4 * 1024 * 1024;

    public const int MaxDataBytes = 16 * 1024 * 1024;

    // The header carries the data files in base64; the outcome holds names and values only.
    private const int MaxHeaderBytes = MaxDataBytes / 3 * 4 + 1024 * 1024;
    private const int MaxOutcomeBytes = 16 * 1024 * 1024;
    /// <summary>
    /// Limit for each side of the view, for the header's size and for sizes stored with frames.
    /// </summary>
    private const int MaxViewSide = 16384;

    // A gzip stream ends with the CRC-32 and the length (mod 2^32) of what it holds.
    private const int GzipTrailerBytes = 8;

    private static ReadOnlySpan<byte> Mark => "TTREPLAY"u8;

    /// <summary>
    /// Shared by writing and reading so the names agree, for example GameVersion as "gameVersion".
    /// A renamed property would not be found in existing files and would keep its default.
    /// </summary>
    private static readonly JsonSerializerOptions _json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    // Which optional fields follow a frame's time and calendar delta.
    private const byte HasPointer = 0x01;
    /// <summary>
    /// This bit is the value itself; no bytes follow for it.
    /// </summary>
    private const byte IsPressed = 0x02;
    private const byte HasScroll = 0x04;
    private const byte HasKeys = 0x08;
    private const byte HasSize = 0x10;
    /// <summary>
    /// Parse refuses a frame with a bit outside this set, so a new flag has to be added here as
    /// well.
    /// </summary>
    private const byte KnownFlags = HasPointer | IsPressed | HasScroll | HasKeys | HasSize;

    public ReplayHeader Header { get; init; } = new();

    public List<ReplayFrame> Frames { get; init; } = new();

    public ReplayOutcome Outcome { get; init; } = new();

    /// <summary>Writes the file whole or not at all (a temporary file renamed into place).</summary>
    public void Save(string path)
    {
        using var buffer = new MemoryStream();
        buffer.Write(Mark);
        buffer.Write(BitConverter.GetBytes((ushort)FormatVersion));
        // The inner block has to close before the buffer is used, since gzip writes its last bytes
        // on disposal; leaveOpen keeps the buffer usable after that.
        using (var zip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
        using (var writer = new BinaryWriter(zip, Encoding.UTF8, leaveOpen: true))
        {
            WriteJson(writer, Header);
            writer.Write(Frames.Count);
            // Values no real frame matches: NaN is unequal to everything and no view is -1 wide,
            // so the first frame stores its pointer and size.
            var last = new ReplayFrame { Width = -1, Height = -1, Pointer = new Vector2(float.NaN) };
            // Each frame stores its distance from the one before, the first from the header's
            // start: with a start of 1000, times 1010 and 1030 are written as 10 and 20.
            long utc = Header.StartUtcTicks;
            foreach (var f in Frames)
            {
                var flags = (byte)0;
                if (f.Pointer != last.Pointer)
                    flags |= HasPointer;
                if (f.Pressed)
                    flags |= IsPressed;
                // Scroll and keys belong to a single frame, so they are tested against zero and
                // not against the previous frame; Parse sets them to zero when the flag is
                // missing.
                if (f.Scroll != 0)
                    flags |= HasScroll;
                if (f.Keys != 0)
                    flags |= HasKeys;
                if (f.Width != last.Width || f.Height != last.Height)
                    flags |= HasSize;
                writer.Write(flags);
                writer.Write(f.Time);
                writer.Write(f.UtcTicks - utc);
                utc = f.UtcTicks;
                if ((flags & HasPointer) != 0)
                {
                    writer.Write(f.Pointer.X);
                    writer.Write(f.Pointer.Y);
                }
                if ((flags & HasScroll) != 0)
                    writer.Write(f.Scroll);
                if ((flags & HasKeys) != 0)
                    writer.Write(f.Keys);
                if ((flags & HasSize) != 0)
                {
                    writer.Write(f.Width);
                    writer.Write(f.Height);
                }
                last = f;
            }
            WriteJson(writer, Outcome);
        }
        // GetBuffer returns the whole backing array, which can be longer than what was written,
        // hence the cut to Length.
        AtomicFile.WriteAllBytes(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    /// <summary>Reads and checks a replay; a file that is not a good replay gives a <see cref="ReplayFormatException"/>.</summary>
    public static ReplayFile Load(string path)
    {
        byte[] bytes;
        try
        {
            // A missing file or folder raises a kind of IOException, so callers get the same
            // exception type for it as for a damaged replay.
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFormatException($"the replay \"{path}\" cannot be read: {e.Message}", e);
        }
        return Parse(bytes, path);
    }

    public static ReplayFile Parse(byte[] bytes, string name)
    {
        if (bytes.Length < Mark.Length + 2 || !bytes.AsSpan(0, Mark.Length).SequenceEqual(Mark))
            throw new ReplayFormatException($"\"{name}\" is not a replay file (it does not start with the replay mark)");
        var version = BitConverter.ToUInt16(bytes, Mark.Length);
        if (version != FormatVersion)
        {
            throw new ReplayFormatException(version > FormatVersion
                ? $"\"{name}\" is a replay of format {version}, made by a newer version of the game (this one reads format {FormatVersion})"
                : $"\"{name}\" has an unknown replay format {version}");
        }
        try
        {
            var body = new MemoryStream(bytes, Mark.Length + 2, bytes.Length - Mark.Length - 2, writable: false);
            using var checksum = new ChecksumReadStream(new GZipStream(body, CompressionMode.Decompress));
            using var reader = new BinaryReader(checksum, Encoding.UTF8);
            var header = ReadJson<ReplayHeader>(reader, "header", MaxHeaderBytes);
            ReplayChecks.Header(header);
            var count = reader.ReadInt32();
            if (count <= 0 || count > MaxFrames)
                throw new ReplayFormatException($"\"{name}\" says it holds {count} frames (a replay holds 1 to {MaxFrames})");
            var frames = new List<ReplayFrame>(count);
            var frame = new ReplayFrame { Width = header.Width, Height = header.Height };
            long utc = header.StartUtcTicks;
            var lastTime = double.NegativeInfinity;
            for (var i = 0; i < count; i++)
            {
                var flags = reader.ReadByte();
                if ((flags & ~KnownFlags) != 0)
                    throw new ReplayFormatException($"frame {i} of \"{name}\" has unknown fields (flags 0x{flags:X2})");
                frame.Time = reader.ReadDouble();
                if (!double.IsFinite(frame.Time) || frame.Time < lastTime)
                    throw new ReplayFormatException($"frame {i} of \"{name}\" has a time of {frame.Time}, before the frame ahead of it");
                lastTime = frame.Time;
                utc = checked(utc + reader.ReadInt64());
                if (!ReplayChecks.IsDate(utc))
                    throw new ReplayFormatException($"frame {i} of \"{name}\" has a calendar time outside any date");
                frame.UtcTicks = utc;
                frame.Pressed = (flags & IsPressed) != 0;
                if ((flags & HasPointer) != 0)
                    frame.Pointer = new Vector2(Finite(reader.ReadSingle(), i, name), Finite(reader.ReadSingle(), i, name));
                frame.Scroll = (flags & HasScroll) != 0 ? Finite(reader.ReadSingle(), i, name) : 0f;
                frame.Keys = (flags & HasKeys) != 0 ? reader.ReadUInt32() & KeyboardInput.AllKeys : 0u;
                if ((flags & HasSize) != 0)
                {
                    frame.Width = reader.ReadInt32();
                    frame.Height = reader.ReadInt32();
                    if (frame.Width <= 0 || frame.Height <= 0 || frame.Width > MaxViewSide || frame.Height > MaxViewSide)
                        throw new ReplayFormatException($"frame {i} of \"{name}\" has a view of {frame.Width}x{frame.Height}");
                }
                frames.Add(frame);
            }
            var outcome = ReadJson<ReplayOutcome>(reader, "outcome", MaxOutcomeBytes);
            ReplayChecks.Outcome(outcome, count);
            outcome.Save = new SortedDictionary<string, string>(outcome.Save, StringComparer.Ordinal);
            // Reading on to the end makes the decoder check the checksum it has; the trailer itself may be cut off,
            // which the decoder lets pass, so it is compared here too.
            if (checksum.ReadByte() >= 0)
                throw new ReplayFormatException($"\"{name}\" holds more after its outcome");
            if (bytes.Length < Mark.Length + 2 + GzipTrailerBytes
                || BitConverter.ToUInt32(bytes, bytes.Length - 8) != checksum.Crc
                || BitConverter.ToUInt32(bytes, bytes.Length - 4) != (uint)checksum.BytesRead)
                throw new ReplayFormatException($"\"{name}\" is cut short or damaged (its checksum does not match)");
            return new ReplayFile { Header = header, Frames = frames, Outcome = outcome };
        }
        catch (ReplayFormatException)
        {
            throw;
        }
        catch (Exception e)
        {
            // Whatever the decoder or the reader stumbles on, the file is damaged; nothing of it has been used yet.
            throw new ReplayFormatException($"\"{name}\" is cut short or damaged ({e.GetType().Name}: {e.Message})", e);
        }
    }

    /// <summary>
    /// Lets a number through unchanged and refuses NaN and infinities, for scroll as well as the
    /// pointer.
    /// </summary>
    private static float Finite(float value, int frame, string name) =>
        float.IsFinite(value) ? value : throw new ReplayFormatException($"frame {frame} of \"{name}\" has a pointer value of {value}");

    /// <summary>
    /// The length written first counts UTF-8 bytes, not characters, and tells ReadJson where the
    /// block ends.
    /// </summary>
    private static void WriteJson<T>(BinaryWriter writer, T value)
    {
        var json = JsonSerializer.SerializeToUtf8Bytes(value, _json);
        writer.Write(json.Length);
        writer.Write(json);
    }

    private static T ReadJson<T>(BinaryReader reader, string what, int maxBytes)
        where T : class
    {
        var length = reader.ReadInt32();
        if (length <= 0 || length > maxBytes)
            throw new ReplayFormatException($"the replay's {what} says it is {length} bytes long");
        var json = reader.ReadBytes(length);
        if (json.Length != length)
            throw new ReplayFormatException($"the replay's {what} is cut short (the file ends early)");
        try
        {
            return JsonSerializer.Deserialize<T>(json, _json) ?? throw new ReplayFormatException($"the replay's {what} is empty");
        }
        catch (JsonException e)
        {
            throw new ReplayFormatException($"the replay's {what} cannot be read: {e.Message}", e);
        }
    }
}
