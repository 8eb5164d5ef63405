namespace TidyTufts.Tests;

/// <summary>
/// The programs tests start, found the way the rest of the suite finds them: the dotnet host that runs the tests
/// (the runner sets DOTNET_HOST_PATH) and everything else on PATH, never at fixed locations.
/// </summary>
public static class TestTools
{
    /// <summary>The dotnet host for child processes.</summary>
    public static string Dotnet { get; } = FindDotnet();

    /// <summary>xvfb-run, which runs a program under a virtual X display; null when not installed.</summary>
    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    /// <summary>The virtual X server itself; null when not installed.</summary>
    public static string? Xvfb { get; } = FindOnPath("Xvfb");

    /// <summary>The full path of an executable on PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
                return candidate;
            if (OperatingSystem.IsWindows() && File.Exists(candidate + ".exe"))
                return candidate + ".exe";
        }
        return null;
    }

    private static string FindDotnet()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            return host;
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            return Environment.ProcessPath!;
        return FindOnPath("dotnet") ?? "dotnet";
    }
}
