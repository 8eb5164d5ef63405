namespace TidyTufts.Tests;

/// <summary>Processes of this machine as Linux lists them under /proc, for tests that check no helper outlives its owner.</summary>
public static class ChildProcesses
{
    /// <summary>Ids of processes still running (not ended, not waiting to be reaped) whose command line contains the text.</summary>
    public static IReadOnlyList<int> Running(string commandLinePart)
    {
        var found = new List<int>();
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(folder), out var pid))
                continue;
            try
            {
                var commandLine = File.ReadAllText(Path.Combine(folder, "cmdline")).Replace('\0', ' ');
                if (!commandLine.Contains(commandLinePart, StringComparison.Ordinal))
                    continue;
                // The state follows the parenthesised name: Z and X have ended.
                var stat = File.ReadAllText(Path.Combine(folder, "stat"));
                var state = stat[(stat.LastIndexOf(')') + 2)..][0];
                if (state is not ('Z' or 'X'))
                    found.Add(pid);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The process ended while it was being read.
            }
        }
        return found;
    }
}
