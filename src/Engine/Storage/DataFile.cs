using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// Reads the small files of the data folder (save, settings, caches) without trusting what sits at the path: a
/// folder, a named pipe, a device, a file too large to hold or one that cannot be opened is reported as a problem
/// instead of blocking or throwing, and text loses a leading UTF-8 byte-order mark.
/// </summary>
public static partial class DataFile
{
    /// <summary>Files above this size are refused by default: none of ours comes near it.</summary>
    public const int DefaultMaxBytes = 32 * 1024 * 1024;

    private const int LinuxOpenWriteOnly = 0x1;
    private const int LinuxOpenCreate = 0x40;
    private const int LinuxOpenTruncate = 0x200;
    private const int LinuxOpenAppend = 0x400;
    private const int LinuxOpenNonBlocking = 0x800;
    private const int LinuxOpenNoFollow = 0x20000;
    private const int LinuxOpenCloseOnExec = 0x80000;
    private const int LinuxTooManyLinks = 40; // ELOOP: the last part of the path is a symbolic link
    private const int LinuxNoReader = 6; // ENXIO: a named pipe nobody reads
    private const int LinuxFileMode = 0x1A4; // 0644

    private static readonly byte[] _utf8Bom = { 0xEF, 0xBB, 0xBF };

    /// <summary>
    /// The file's bytes. False with <paramref name="problem"/> null when nothing is at the path; false with a
    /// problem (a reason to log) when something is there but cannot be read as a file.
    /// </summary>
    public static bool TryReadAllBytes(string path, out byte[] bytes, out string? problem, int maxBytes = DefaultMaxBytes)
    {
        bytes = Array.Empty<byte>();
        problem = null;
        try
        {
            if (Directory.Exists(path))
            {
                problem = "it is a folder, not a file";
                return false;
            }
            if (!File.Exists(path))
                return false;
            using var stream = OpenForReading(path);
            if (!stream.CanSeek)
            {
                problem = "it is not a regular file";
                return false;
            }
            return ReadLimited(stream, maxBytes, out bytes, out problem);
        }
        catch (Exception e)
        {
            // Whatever stops the read, the caller hears a reason and goes on with its fallback.
            problem = e is IOException or UnauthorizedAccessException ? e.Message : $"{e.GetType().Name}: {e.Message}";
            return false;
        }
    }

    /// <summary>As <see cref="TryReadAllBytes"/>, decoded as UTF-8 without a byte-order mark.</summary>
    public static bool TryReadAllText(string path, out string text, out string? problem, int maxBytes = DefaultMaxBytes)
    {
        text = string.Empty;
        if (!TryReadAllBytes(path, out var bytes, out problem, maxBytes))
            return false;
        text = Encoding.UTF8.GetString(WithoutBom(bytes));
        return true;
    }

    /// <summary>The bytes after a leading UTF-8 byte-order mark, which JSON readers refuse.</summary>
    public static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith(_utf8Bom) ? bytes[_utf8Bom.Length..] : bytes;

    /// <summary>The text after a leading byte-order mark character.</summary>
    public static string WithoutBom(string text) => text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;

    /// <summary>
    /// Opens a file of the data folder for writing (appending, or from empty), unbuffered, and only when the path
    /// names a regular file or nothing: a symbolic link is refused, so a log can never be made to write into a file
    /// elsewhere, and so is a named pipe or a device.
    /// </summary>
    /// <exception cref="IOException">The path is a link, not a regular file, or cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">Permission denied.</exception>
    public static FileStream OpenForWriting(string path, bool append)
    {
        FileStream stream;
        if (OperatingSystem.IsLinux())
        {
            stream = new FileStream(new SafeFileHandle(OpenNativeForWriting(path, append), ownsHandle: true), FileAccess.Write, 0);
        }
        else
        {
            if (new FileInfo(path).LinkTarget is not null)
                throw new IOException($"\"{path}\" is a symbolic link; it is not followed");
            stream = new FileStream(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read, 0);
        }
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new IOException($"\"{path}\" is not a regular file");
        }
        return stream;
    }

    /// <summary>The descriptor of a file opened for writing with the refusals of <see cref="OpenForWriting"/>.</summary>
    private static int OpenNativeForWriting(string path, bool append)
    {
        var flags = LinuxOpenWriteOnly | LinuxOpenCreate | LinuxOpenNoFollow | LinuxOpenNonBlocking | LinuxOpenCloseOnExec
            | (append ? LinuxOpenAppend : LinuxOpenTruncate);
        var fd = NativeOpenMode(path, flags, LinuxFileMode);
        if (fd >= 0)
            return fd;
        var errno = Marshal.GetLastPInvokeError();
        throw errno switch
        {
            1 or 13 => new UnauthorizedAccessException($"\"{path}\": permission denied"),
            LinuxTooManyLinks => new IOException($"\"{path}\" is a symbolic link; it is not followed"),
            LinuxNoReader => new IOException($"\"{path}\" is not a regular file"),
            _ => new IOException($"\"{path}\" cannot be opened for writing (error {errno})"),
        };
    }

    private static FileStream OpenForReading(string path)
    {
        if (!OperatingSystem.IsLinux())
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        // A named pipe would block a plain open until someone writes to it; a non-blocking open returns at once
        // and the stream then reports that it cannot seek.
        var fd = NativeOpen(path, LinuxOpenNonBlocking | LinuxOpenCloseOnExec);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw errno is 1 or 13 ? new UnauthorizedAccessException("permission denied") : new IOException($"it cannot be opened (error {errno})");
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    private static bool ReadLimited(FileStream stream, int maxBytes, out byte[] bytes, out string? problem)
    {
        // Devices report no length, so the limit is checked on what is read, not on what is announced.
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > maxBytes)
            {
                bytes = Array.Empty<byte>();
                problem = $"it is larger than {maxBytes} bytes";
                return false;
            }
            buffer.Write(chunk, 0, read);
        }
        bytes = buffer.ToArray();
        problem = null;
        return true;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeOpen(string path, int flags);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeOpenMode(string path, int flags, int mode);
}
