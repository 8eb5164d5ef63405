using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Writes files so that a crash or kill at any instant leaves either the old or the new content, never a torn
/// mix: the bytes go to a temporary file in the same folder, are flushed to disk, and the file is renamed over
/// the old one; the folder is then synced so the rename itself survives a power cut.
/// <para>
/// With a backup path the previous content is kept there, written the same way (temporary file, flush, rename),
/// so the backup too is always a whole earlier version. The backup is a courtesy: when it cannot be written the
/// file itself is still written, and the failure is logged once until the backup works again.
/// </para>
/// </summary>
public static class AtomicFile
{
    private static readonly ConcurrentDictionary<string, byte> _failingBackups = new(StringComparer.Ordinal);

    /// <summary>The moments of a write at which a kill leaves a different picture on disk.</summary>
    internal enum Step
    {
        TemporaryWritten,
        BackupTemporaryWritten,
        BackupReplaced,
        FileReplaced,
    }

    /// <summary>Called at each step of every write with the file's full path; tests stop a write there to stand in for a kill.</summary>
    internal static Action<Step, string>? StepReached { get; set; }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        var full = Path.GetFullPath(path);
        var temp = TempPathFor(full);
        try
        {
            WriteFlushed(temp, bytes);
            StepReached?.Invoke(Step.TemporaryWritten, full);
            if (backupPath is not null)
                RefreshBackup(full, Path.GetFullPath(backupPath));
            File.Move(temp, full, overwrite: true);
            StepReached?.Invoke(Step.FileReplaced, full);
            SyncFolder(Path.GetDirectoryName(full)!);
        }
        finally
        {
            DeleteQuietly(temp);
        }
    }

    public static void WriteAllText(string path, string text, string? backupPath = null) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), backupPath);

    /// <summary>
    /// A fresh temporary name beside <paramref name="path"/> (its folder is created): hidden, ending in ".tmp", so a
    /// half-written file never passes for the real one. Write it completely, flush it, then <see cref="Commit"/>.
    /// </summary>
    public static string TempPathFor(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
    }

    /// <summary>Renames a completely written temporary file over <paramref name="path"/> and makes the rename durable.</summary>
    public static void Commit(string tempPath, string path)
    {
        var full = Path.GetFullPath(path);
        File.Move(tempPath, full, overwrite: true);
        SyncFolder(Path.GetDirectoryName(full)!);
    }

    /// <summary>Removes a leftover temporary file; a failure to do so is not worth an error.</summary>
    public static void DeleteQuietly(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind, it is removed with the other leftovers at the next start.
        }
    }

    /// <summary>Copies the current content of <paramref name="full"/> to the backup as a whole, or not at all.</summary>
    private static void RefreshBackup(string full, string backup)
    {
        string? temp = null;
        try
        {
            if (!File.Exists(full))
                return;
            var previous = File.ReadAllBytes(full);
            temp = TempPathFor(backup);
            WriteFlushed(temp, previous);
            StepReached?.Invoke(Step.BackupTemporaryWritten, full);
            File.Move(temp, backup, overwrite: true);
            StepReached?.Invoke(Step.BackupReplaced, full);
            if (_failingBackups.TryRemove(backup, out _))
                Log.Info($"AtomicFile: the backup \"{backup}\" is written again.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_failingBackups.TryAdd(backup, 0))
                Log.Warning($"AtomicFile: the backup \"{backup}\" cannot be written ({e.Message}); \"{full}\" is still written without it.");
        }
        finally
        {
            if (temp is not null)
                DeleteQuietly(temp);
        }
    }

    private static void WriteFlushed(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Makes a rename in <paramref name="folder"/> durable where the platform allows it; the rename is atomic either way.</summary>
    internal static bool SyncFolder(string folder) => FsyncNative.SyncFolder(folder);
}
