namespace App.Hosting;

/// <summary>
/// An exclusive hold on a data folder for the life of the game, so that a second copy cannot write over the first
/// one's save. It is an operating-system lock on <see cref="FileName"/> (flock on Linux, a share mode elsewhere):
/// the system drops it when the process ends however it ends, so a killed game never blocks the next start. The
/// file itself stays behind, empty; only the lock on it counts.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    public enum Outcome
    {
        Held,

        /// <summary>Another process holds the folder.</summary>
        InUse,

        /// <summary>The lock file cannot be opened at all (a missing or unwritable folder): the folder's own checks say why.</summary>
        Unavailable,
    }

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the lock on <paramref name="folder"/> without waiting. When another process holds it, nothing in the
    /// folder is created or changed (the lock file is only opened).
    /// </summary>
    public static Outcome TryAcquire(string folder, out DataFolderLock? held, out string problem)
    {
        held = null;
        var path = Path.Combine(folder, FileName);
        if (new FileInfo(path).LinkTarget is not null)
        {
            // Opening through a link would create or hold a file outside the folder.
            problem = $"its {FileName} is a link, not a file of its own";
            return Outcome.Unavailable;
        }
        try
        {
            // OpenOrCreate never truncates, so a refused open leaves the file as the holder has it.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            held = new DataFolderLock(stream);
            problem = "";
            return Outcome.Held;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            problem = "another copy of the game is using it (close that one first, or give this one another --data-dir)";
            return Outcome.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"its {FileName} cannot be opened ({e.Message.TrimEnd('.')})";
            return Outcome.Unavailable;
        }
    }

    public void Dispose() => _stream.Dispose();

    // The lock is taken elsewhere: EWOULDBLOCK from flock (11 on Linux, 35 on the BSDs), or a sharing or lock
    // violation on Windows. Other failures (a folder named game.lock, no permission) are not a second copy.
    private static bool IsHeldElsewhere(IOException e) =>
        e.GetType() == typeof(IOException) && (OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35));
}
