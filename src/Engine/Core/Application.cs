namespace Engine;

/// <summary>Process-wide facts and requests: the data folder, headless mode, quitting.</summary>
public static class Application
{
    private static string? _persistentDataPath;

    /// <summary>
    /// The per-user folder for saves, logs and caches (created on first use). Reading it never throws: when the
    /// folder has gone and cannot be made again, the writers that use it report their own failures and retry.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            _persistentDataPath ??= DataFolder.Default();
            if (!Directory.Exists(_persistentDataPath))
            {
                try
                {
                    Directory.CreateDirectory(_persistentDataPath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
            return _persistentDataPath;
        }
        set => _persistentDataPath = Path.GetFullPath(value);
    }

    /// <summary>True when running without a window or GPU.</summary>
    public static bool IsHeadless { get; set; } = true;

    public static string ProductName { get; set; } = "Tidy Tufts";

    public static string Version { get; set; } = "1.0.0";

    /// <summary>An identifier of the platform the game runs on, for analytics and logs.</summary>
    public static string Platform => OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Other";

    /// <summary>Set when something asked the game to end; the loop finishes the frame and quits.</summary>
    public static bool QuitRequested { get; private set; }

    public static bool IsQuitting { get; internal set; }

    public static void Quit() => QuitRequested = true;

    internal static void Reset()
    {
        QuitRequested = false;
        IsQuitting = false;
    }
}
