using System.Diagnostics;
using System.Text.Json;
using Kestrel;

namespace SaveKillHarness;

/// <summary>
/// Kills the real game while it plays: each run starts the game headless with the scripted player on one data
/// folder, lets it play for a random moment and kills it outright (SIGKILL); then the save must read back as a whole
/// save and "current_level" must never be lower than after the run before. Progress carries from run to run, as it
/// does for a player whose game is killed.
/// </summary>
public static class GameKillLoop
{
    public sealed class Report
    {
        public int Kills { get; set; }

        public int SaveReadable { get; set; }

        public int LevelWentBack { get; set; }

        public int FirstLevel { get; set; }

        public int LastLevel { get; set; }

        public List<string> Failures { get; } = new();

        public override string ToString() =>
            $"game kills: {Kills}, save readable after: {SaveReadable}, level went back: {LevelWentBack}, "
            + $"level {FirstLevel} -> {LastLevel}, failures: {Failures.Count}"
            + (Failures.Count == 0 ? "" : "\n" + string.Join("\n", Failures.Take(20)));
    }

    /// <param name="gameDll">The built game (TidyTufts.dll).</param>
    /// <param name="maxPlayMilliseconds">The longest a run plays before it is killed; each run draws its moment up to this.</param>
    public static Report Run(string gameDll, string folder, int kills, int seed, int maxPlayMilliseconds = 4000)
    {
        Directory.CreateDirectory(folder);
        var random = new Random(seed);
        var report = new Report();
        var savePath = Path.Combine(folder, GlobalConstants.LocalSaveFilePath);
        var lastLevel = 0;
        for (var kill = 0; kill < kills; kill++)
        {
            using (var game = StartGame(gameDll, folder))
            {
                // A random moment of play: start-up, the preloader, a level, a save being written.
                var playFor = random.Next(100, maxPlayMilliseconds);
                if (game.WaitForExit(playFor))
                {
                    report.Failures.Add($"run {kill}: the game ended by itself (exit {game.ExitCode}) before it was killed");
                    continue;
                }
                game.Kill(entireProcessTree: true);
                game.WaitForExit();
            }
            report.Kills++;
            if (!File.Exists(savePath))
            {
                if (lastLevel > 0)
                    report.Failures.Add($"run {kill}: the save is gone");
                continue; // killed before the first save of a fresh folder
            }
            if (ReadLevel(savePath, out var problem) is not { } level)
            {
                report.Failures.Add($"run {kill}: the save cannot be read: {problem}");
                continue;
            }
            report.SaveReadable++;
            if (report.FirstLevel == 0)
                report.FirstLevel = level;
            if (level < lastLevel)
            {
                report.LevelWentBack++;
                report.Failures.Add($"run {kill}: \"current_level\" went back from {lastLevel} to {level}");
            }
            lastLevel = Math.Max(lastLevel, level);
        }
        report.LastLevel = lastLevel;
        return report;
    }

    private static Process StartGame(string gameDll, string folder)
    {
        var info = new ProcessStartInfo(KillLoop.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { gameDll, "--headless", "--autoplay", "--data-dir", folder })
            info.ArgumentList.Add(arg);
        info.Environment["DOTNET_EnableDiagnostics"] = "0";
        var game = Process.Start(info)!;
        // Read and drop the output, so a full pipe never holds the game up.
        game.OutputDataReceived += static (_, _) => { };
        game.ErrorDataReceived += static (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return game;
    }

    /// <summary>"current_level" as the save on disk holds it (1 when the key is not there yet).</summary>
    private static int? ReadLevel(string path, out string? problem)
    {
        problem = null;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            return document.RootElement.TryGetProperty("current_level", out var level) ? level.GetProperty("value").GetInt32() : 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            problem = $"{e.GetType().Name}: {e.Message} ({new FileInfo(path).Length} bytes)";
            return null;
        }
    }
}
