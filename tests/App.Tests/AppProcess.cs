using System.Diagnostics;

namespace App.Tests;

/// <summary>Runs the built game as a child process, the way a player or CI starts it.</summary>
internal static class AppProcess
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "TidyTufts.dll");

    public sealed record Result(int ExitCode, string StdOut, string StdErr, TimeSpan Wall);

    public static Result Run(TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(GameDll);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"TidyTufts {string.Join(' ', args)} did not finish within {timeout}.");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result, watch.Elapsed);
    }

    public static string NewDataDir() => Directory.CreateTempSubdirectory("tt-app").FullName;
}
