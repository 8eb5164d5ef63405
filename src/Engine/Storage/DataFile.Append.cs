using System.Runtime.InteropServices;

namespace Engine;

public static partial class DataFile
{
    private const int LinuxSeekCurrent = 1;
    private const int LinuxInterrupted = 4; // EINTR

    /// <summary>
    /// Appends bytes to a file of the data folder with the refusals of <see cref="OpenForWriting"/> (no link, no pipe,
    /// no device). On Linux it goes straight through libc, so a log line written every few frames makes no garbage.
    /// </summary>
    /// <exception cref="IOException">The path is a link, not a regular file, cannot be opened or written.</exception>
    /// <exception cref="UnauthorizedAccessException">Permission denied.</exception>
    public static void Append(string path, ReadOnlySpan<byte> bytes)
    {
        if (!OperatingSystem.IsLinux())
        {
            using var stream = OpenForWriting(path, append: true);
            stream.Write(bytes);
            return;
        }
        var fd = OpenNativeForWriting(path, append: true);
        try
        {
            if (NativeSeek(fd, 0, LinuxSeekCurrent) < 0)
                throw new IOException($"\"{path}\" is not a regular file");
            while (!bytes.IsEmpty)
            {
                var written = Write(fd, bytes);
                if (written < 0)
                {
                    var errno = Marshal.GetLastPInvokeError();
                    if (errno == LinuxInterrupted)
                        continue;
                    throw new IOException($"\"{path}\" cannot be written (error {errno})");
                }
                bytes = bytes[(int)written..];
            }
        }
        finally
        {
            NativeClose(fd);
        }
    }

    private static unsafe nint Write(int fd, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* start = bytes)
            return NativeWrite(fd, start, bytes.Length);
    }

    [LibraryImport("libc", EntryPoint = "lseek", SetLastError = true)]
    private static partial long NativeSeek(int fd, long offset, int whence);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint NativeWrite(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int NativeClose(int fd);
}
