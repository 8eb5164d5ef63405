using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Kestrel;

namespace SaveKillHarness;

/// <summary>
/// Starts the save writer and kills it again and again while it writes, and after every kill reads the save and
/// its backup straight from disk: both must be whole saves, the save never behind what the writer reported as
/// committed, and the level never lower than after the kill before.
/// </summary>
public static class KillLoop
{
    public const string CounterKey = "kill_test_counter";
    public const string LevelKey = "current_level";

    public sealed class Report
    {
        public int Kills { get; set; }

        public int SaveReadable { get; set; }

        public int BackupReadable { get; set; }

        public int LevelWentBack { get; set; }

        public int HighestLevel { get; set; }

        public List<string> Failures { get; } = new();

        public override string ToString() =>
            $"kills: {Kills}, save readable: {SaveReadable}, backup readable: {BackupReadable}, level went back: {LevelWentBack}, "
            + $"last level: {HighestLevel}, failures: {Failures.Count}"
            + (Failures.Count == 0 ? "" : "\n" + string.Join("\n", Failures.Take(20)));
    }

    public static Report Run(string folder, int kills, int seed)
    {
        Directory.CreateDirectory(folder);
        var random = new Random(seed);
        var report = new Report();
        var savePath = Path.Combine(folder, GlobalConstants.LocalSaveFilePath);
        var backupPath = savePath + SaveFile.BackupSuffix;
        var lastLevel = 0;
        for (var kill = 0; kill < kills; kill++)
        {
            var committed = KillWhileWriting(folder, writesToWait: random.Next(1, 6), report, kill);
            if (committed < 0)
                continue;
            report.Kills++;

            var save = ReadSave(savePath, out var saveProblem);
            if (save is { } s)
            {
                report.SaveReadable++;
                if (s.Counter < committed)
                    report.Failures.Add($"kill {kill}: the save holds {s.Counter} but {committed} was committed");
                if (s.Level < lastLevel)
                {
                    report.LevelWentBack++;
                    report.Failures.Add($"kill {kill}: the level went back from {lastLevel} to {s.Level}");
                }
                lastLevel = Math.Max(lastLevel, s.Level);
            }
            else
            {
                report.Failures.Add($"kill {kill}: the save cannot be read: {saveProblem}");
            }

            if (!File.Exists(backupPath) && kill == 0)
                report.BackupReadable++; // the first write of a fresh folder has nothing to back up
            else if (ReadSave(backupPath, out var backupProblem) is { } b)
            {
                report.BackupReadable++;
                if (save is { } current && b.Counter > current.Counter)
                    report.Failures.Add($"kill {kill}: the backup ({b.Counter}) is newer than the save ({current.Counter})");
            }
            else
            {
                report.Failures.Add($"kill {kill}: the backup cannot be read: {backupProblem}");
            }
        }
        report.HighestLevel = lastLevel;
        return report;
    }

    /// <summary>Starts the writer, waits for its first commit, then kills it right after it starts a later write.</summary>
    private static int KillWhileWriting(string folder, int writesToWait, Report report, int kill)
    {
        var committed = 0;
        var writes = 0;
        var aimed = new ManualResetEventSlim();
        var errors = new StringBuilder();
        using var writer = StartWriter(folder);
        writer.OutputDataReceived += (_, line) =>
        {
            if (line.Data is not { } text)
                return;
            if (text.StartsWith("committed ", StringComparison.Ordinal))
                Volatile.Write(ref committed, int.Parse(text["committed ".Length..], CultureInfo.InvariantCulture));
            else if (text.StartsWith("writing ", StringComparison.Ordinal) && Volatile.Read(ref committed) > 0 && Interlocked.Increment(ref writes) >= writesToWait)
                aimed.Set();
        };
        writer.ErrorDataReceived += (_, line) =>
        {
            lock (errors)
                errors.AppendLine(line.Data);
        };
        writer.BeginOutputReadLine();
        writer.BeginErrorReadLine();
        var inWindow = aimed.Wait(TimeSpan.FromSeconds(30));
        writer.Kill(entireProcessTree: true);
        writer.WaitForExit(); // also drains the output already written
        if (inWindow)
            return Volatile.Read(ref committed);
        lock (errors)
            report.Failures.Add($"kill {kill}: the writer never reached a second write (exit {writer.ExitCode}):\n{errors}");
        return -1;
    }

    /// <summary>Starts the save writer (this program) on a data folder with its output redirected.</summary>
    public static Process StartWriter(string folder)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "SaveKillHarness.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host))
            host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(folder);
        // A killed runtime cannot remove its diagnostics pipes from the temp folder; the writer needs none.
        info.Environment["DOTNET_EnableDiagnostics"] = "0";
        return Process.Start(info)!;
    }

    private readonly record struct SaveState(int Counter, int Level);

    /// <summary>The counter and level of a save file read as it is on disk (no repair, no fallback).</summary>
    private static SaveState? ReadSave(string path, out string? problem)
    {
        problem = null;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = document.RootElement;
            return new SaveState(
                root.GetProperty(CounterKey).GetProperty("value").GetInt32(),
                root.GetProperty(LevelKey).GetProperty("value").GetInt32());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            problem = $"{e.GetType().Name}: {e.Message} ({(File.Exists(path) ? new FileInfo(path).Length + " bytes" : "missing")})";
            return null;
        }
    }
}
