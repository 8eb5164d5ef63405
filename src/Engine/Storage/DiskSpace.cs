namespace Engine;

/// <summary>
/// Free space on the file system of a path, for writers that must give way to the save: logs stop writing while
/// less than <see cref="LogReserveBytes"/> would be left, so a nearly full disk keeps its last room for the save.
/// </summary>
public static class DiskSpace
{
    /// <summary>Room that logs leave free; a save with its backup and temporary copy needs far less.</summary>
    public const long LogReserveBytes = 4L * 1024 * 1024;

    /// <summary>Free bytes for this process on the file system holding <paramref name="path"/>; null when unknown.</summary>
    public static long? FreeBytes(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? path;
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Whether writing <paramref name="bytes"/> more still leaves the reserve (true when the free space is unknown).</summary>
    public static bool LeavesReserve(long? freeBytes, long bytes, long reserve = LogReserveBytes) =>
        freeBytes is not { } free || free - bytes >= reserve;
}
