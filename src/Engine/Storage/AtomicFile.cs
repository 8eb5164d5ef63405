namespace Engine;

/// <summary>
/// Writes files so that a crash or kill at any instant leaves either the old or the new content, never a torn
/// mix: the bytes go to a temporary file in the same folder, are flushed to disk, and the file is renamed over
/// the old one; the folder is then synced so the rename itself survives a power cut.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        var full = Path.GetFullPath(path);
        var temp = TempPathFor(full);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (backupPath is not null && File.Exists(full))
                File.Copy(full, backupPath, overwrite: true);
            Commit(temp, full);
        }
        finally
        {
            DeleteQuietly(temp);
        }
    }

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
        }
    }

    public static void WriteAllText(string path, string text, string? backupPath = null) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), backupPath);

    private static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
            return;
        try
        {
            // Opening a directory read-only and fsyncing it makes the rename durable on POSIX file systems.
            using var handle = File.OpenHandle(folder, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, FileOptions.None);
            FsyncNative.Fsync(handle);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Some file systems refuse to open folders; the rename is still atomic there.
        }
    }
}
