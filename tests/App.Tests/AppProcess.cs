using System.Diagnostics;

namespace App.Tests;

/// <summary>Runs the built game as a child process, the way a player or CI starts it.</summary>
internal static class AppProcess
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "TidyTufts.dll");

    public sealed record Result(int ExitCode, string StdOut, string StdErr, TimeSpan Wall);

    public static Result Run(TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo(TestTools.Dotnet);
        start.ArgumentList.Add(GameDll);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        return Run(start, timeout);
    }

    /// <summary>Starts a process with its output captured and waits for it, killing it after the timeout.</summary>
    public static Result Run(ProcessStartInfo start, TimeSpan timeout)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{start.FileName} {string.Join(' ', start.ArgumentList)} did not finish within {timeout}.");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result, watch.Elapsed);
    }
}
