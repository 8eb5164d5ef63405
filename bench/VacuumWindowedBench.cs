using System.Diagnostics;

namespace Bench;

/// <summary>
/// The vacuuming stage in a 540 x 960 window under xvfb-run: level 9 with the scripted sweep, its frame rate over
/// 900 frames of play; then the renderer smoke scene in the same conditions, for comparison on a busy machine.
/// Usage: vacuum-windowed [level]
/// </summary>
public static class VacuumWindowedBench
{
    public static void Run(string[] args)
    {
        var level = args.Length > 0 ? args[0] : "9";
        var dll = Path.Combine(AppContext.BaseDirectory, "TidyTufts.dll");
        if (!File.Exists(dll))
        {
            Console.WriteLine("vacuum-windowed: TidyTufts.dll not found next to the bench.");
            return;
        }
        Console.WriteLine("vacuum-windowed: " + Line(dll, "VacuumStage: ", "--stage", "vacuum", "--level", level, "--autoplay", "sweep", "--play-frames", "960", "--frames", "5000") + " (target 60 fps, paced)");
        Console.WriteLine("vacuum-windowed: for comparison, " + Line(dll, "SmokeScene: ", "--smoke-test", "--frames", "600"));
    }

    private static string Line(string dll, string prefix, params string[] args)
    {
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1024x1024x24", "dotnet", dll, "--size", "540x960", "--data-dir", Directory.CreateTempSubdirectory("tt-bench").FullName }.Concat(args))
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return stdout.Split('\n').FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal) && l.Contains("fps", StringComparison.Ordinal)) ?? $"no frame rate reported (exit {process.ExitCode})";
    }
}
