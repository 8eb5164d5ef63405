namespace Engine;

/// <summary>
/// Free space on the file system of a path, for writers that must give way to the save: logs stop writing while
/// less than <see cref="LogReserveBytes"/> would be left, so a nearly full disk keeps its last room for the save.
/// </summary>
public static class DiskSpace
{
    /// <summary>Room that logs leave free; a save with its backup and temporary copy needs far less.</summary>
    public const long LogReserveBytes = 4L * 1024 * 1024;

    // The drives of the last few paths asked: each log asks for its own file record after record, and resolving the
    // path again each time would make garbage on frames that write.
    private static readonly KnownDrive?[] _known = new KnownDrive?[8];
    private static int _nextSlot;

    /// <summary>Free bytes for this process on the file system holding <paramref name="path"/>; null when unknown.</summary>
    public static long? FreeBytes(string path)
    {
        try
        {
            return DriveOf(path).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Whether writing <paramref name="bytes"/> more still leaves the reserve (true when the free space is unknown).</summary>
    public static bool LeavesReserve(long? freeBytes, long bytes, long reserve = LogReserveBytes) =>
        freeBytes is not { } free || free - bytes >= reserve;

    private static DriveInfo DriveOf(string path)
    {
        foreach (var known in _known)
        {
            if (known is not null && string.Equals(known.Path, path, StringComparison.Ordinal))
                return known.Drive;
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? path;
        var drive = new DriveInfo(folder);
        var slot = (Interlocked.Increment(ref _nextSlot) & int.MaxValue) % _known.Length;
        _known[slot] = new KnownDrive(path, drive);
        return drive;
    }

    private sealed record KnownDrive(string Path, DriveInfo Drive);
}
