using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// fsync(2) of a folder, which makes a rename in it durable on POSIX file systems. The runtime's file APIs refuse to
/// open a folder, so it is opened through libc.
/// </summary>
internal static partial class FsyncNative
{
    private const int ReadOnly = 0;
    private const int Directory = 0x10000; // O_DIRECTORY on Linux
    private const int CloseOnExec = 0x80000; // O_CLOEXEC on Linux

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    /// <summary>Flushes <paramref name="folder"/>'s entries to disk; false when the folder could not be opened or synced.</summary>
    public static bool SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            var fd = Open(folder, ReadOnly | Directory | CloseOnExec);
            if (fd < 0)
                return false;
            var synced = Fsync(fd) == 0;
            Close(fd);
            return synced;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // not a libc platform: the rename is still atomic
        }
    }
}
