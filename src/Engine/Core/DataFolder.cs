namespace Engine;

/// <summary>Where the game keeps per-user data, and whether a folder can serve for it.</summary>
public static class DataFolder
{
    public const string FolderName = "TidyTufts";

    /// <summary>The per-user data folder used when no folder was given on the command line.</summary>
    public static string Default()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
            return Path.Combine(root, FolderName);
        }
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", FolderName);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName);
    }

    /// <summary>
    /// Makes sure <paramref name="path"/> is a folder the game can write to, creating it when missing: it must name
    /// a folder (not a file), exist or be creatable, and take a new file. On failure <paramref name="problem"/> says
    /// why, in words for the player.
    /// </summary>
    public static bool TryPrepare(string? path, out string fullPath, out string problem)
    {
        fullPath = path ?? "";
        if (string.IsNullOrWhiteSpace(path))
        {
            problem = "no folder was given";
            return false;
        }
        try
        {
            fullPath = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"it is not a valid path ({e.Message})";
            return false;
        }
        // The file calls take a link that leads nowhere for a file; say what it is instead.
        var real = FileSystemFacts.RealPath(fullPath, out var isLoop);
        if (real is null && isLoop)
        {
            problem = "it goes through symbolic links that lead round in a loop";
            return false;
        }
        if (real is null && FileSystemFacts.KindOf(fullPath) == FileSystemFacts.Kind.Link)
        {
            problem = "it is a symbolic link to a place that does not exist";
            return false;
        }
        if (File.Exists(fullPath))
        {
            problem = "it is a file, not a folder";
            return false;
        }
        try
        {
            Directory.CreateDirectory(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"it cannot be created ({e.Message})";
            return false;
        }
        var probe = Path.Combine(fullPath, $".write-check-{Environment.ProcessId}.tmp");
        try
        {
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                stream.WriteByte(1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"nothing can be written in it ({e.Message})";
            return false;
        }
        problem = "";
        return true;
    }
}
