using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Bench;

/// <summary>
/// The game played level after level by the scripted player in a 540 x 960 window under xvfb-run (software GL),
/// paced at 60 fps as a player sees it: per stage, the frame rate and the milliseconds of CPU time the whole process
/// spends per frame (one core is 16.7 ms a frame at 60 fps), then the frame-weighted figures over every stage.
/// Usage: windowed-stages [levels]
/// </summary>
public static partial class WindowedStagesBench
{
    public static void Run(string[] args)
    {
        var levels = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 4;
        var dll = Path.Combine(AppContext.BaseDirectory, "TidyTufts.dll");
        if (!File.Exists(dll))
        {
            Console.WriteLine("windowed-stages: TidyTufts.dll not found next to the bench.");
            return;
        }
        var data = Directory.CreateTempSubdirectory("tidytufts-windowedstages").FullName;
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1024x1024x24", "dotnet", dll, "--size", "540x960", "--data-dir", data, "--autoplay", "--levels", levels.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        var wall = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        wall.Stop();
        _ = errors.Result;
        var frames = 0L;
        var cpuMs = 0.0;
        var seconds = 0.0;
        Console.WriteLine($"windowed-stages: {levels} levels played in a window, {wall.Elapsed.TotalSeconds:F1} s (exit {process.ExitCode})");
        foreach (var line in stdout.Split('\n'))
        {
            var match = StageLine().Match(line);
            if (!match.Success)
                continue;
            Console.WriteLine("  " + line.Trim());
            var n = long.Parse(match.Groups["frames"].Value, CultureInfo.InvariantCulture);
            frames += n;
            seconds += n / double.Parse(match.Groups["fps"].Value, CultureInfo.InvariantCulture);
            cpuMs += n * double.Parse(match.Groups["cpu"].Value, CultureInfo.InvariantCulture);
        }
        if (frames == 0)
        {
            Console.WriteLine("windowed-stages: no stage figures reported");
            return;
        }
        var perFrame = cpuMs / frames;
        Console.WriteLine($"  every stage: {frames} frames, {frames / seconds:F1} fps, {perFrame:F2} ms CPU a frame = {perFrame * frames / seconds / 1000.0:F2} cores");
    }

    [GeneratedRegex(@"^stage (?<name>\S+): (?<frames>\d+) frames, (?<fps>[\d.]+) fps, (?<cpu>[\d.]+) ms CPU a frame")]
    private static partial Regex StageLine();
}
