/*
 * Starts real game processes against one data folder to test its lock. One test holds the lock
 * file itself and compares the folder before and after a refused start; the other lets a running
 * game hold it, kills that game and starts again.
 */
using System.Diagnostics;
using App.Hosting;

namespace App.Tests;

/// <summary>Two copies of the game on one data folder: the second is turned away and the first keeps its save.</summary>
[Trait(TestTraits.Kind, TestTraits.GameProcess)]
public class DataFolderLockTests
{
    [Fact]
    public void A_second_start_on_a_held_folder_says_so_with_its_own_code_and_leaves_every_file_as_it_was()
    {
        using var dataFolder = new TempFolder("lock");
        var data = dataFolder.Path;
        File.WriteAllText(Path.Combine(data, "LocalSave.es3"), """{"current_level":{"__type":"int","value":7}}""");
        File.WriteAllText(Path.Combine(data, "game.log"), "the first copy's log\n");

        // This process stands in for the first copy: it holds the lock as the game does.
        using (var held = new FileStream(Path.Combine(data, DataFolderLock.FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            // Taken once the lock file exists, so that its creation does not count as a change.
            var before = Snapshot(data);
            var second = AppProcess.Run(TimeSpan.FromMinutes(1), "--headless", "--frames", "30", "--data-dir", data);

            Assert.Equal(ExitCodes.DataFolderInUse, second.ExitCode);
            Assert.Contains($"the data folder \"{data}\" cannot be used: another copy of the game is using it", second.StdErr, StringComparison.Ordinal);
            // A line beginning this way would be a stack trace, and the refusal should be a plain
            // message.
            Assert.DoesNotContain("   at ", second.StdErr, StringComparison.Ordinal);
            Assert.Equal(before, Snapshot(data));
        }
    }

    [Fact]
    public async Task The_running_game_holds_its_folder_and_a_killed_one_does_not_block_the_next_start()
    {
        using var dataFolder = new TempFolder("lock");
        var data = dataFolder.Path;
        var start = new ProcessStartInfo(TestTools.Dotnet) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { AppProcess.GameDll, "--headless", "--data-dir", data })
            start.ArgumentList.Add(a);
        using var first = Process.Start(start)!;
        try
        {
            // Both pipes have to be drained, or the child could block on a full one. Error output
            // is drained only after its first line has been awaited.
            _ = first.StandardOutput.ReadToEndAsync();
            // The first log line comes after the lock is taken (the guard only keeps a broken start from hanging the test).
            Assert.NotNull(await first.StandardError.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(1)));
            _ = first.StandardError.ReadToEndAsync();

            var second = AppProcess.Run(TimeSpan.FromMinutes(1), "--headless", "--frames", "30", "--data-dir", data);
            Assert.Equal(ExitCodes.DataFolderInUse, second.ExitCode);

            first.Kill();
            // Kill only asks for the end. The next start must wait until the process is gone and
            // the system has closed its handle on the lock file.
            first.WaitForExit();
            var third = AppProcess.Run(TimeSpan.FromMinutes(1), "--headless", "--frames", "30", "--data-dir", data);
            Assert.True(third.ExitCode == 0, third.StdErr);
            Assert.Contains("ran 30 frames", third.StdErr);
        }
        finally
        {
            // Disposing a Process does not stop it, so a failed assertion would otherwise leave
            // the game running.
            if (!first.HasExited)
                first.Kill();
        }
    }

    /// <summary>
    /// The lock file's content is not read, since the open handle shares with nobody and reading
    /// would throw. Names are sorted because enumeration order is not guaranteed, and the folder's
    /// own write time reveals a file that was added and removed again.
    /// </summary>
    private static List<(string Name, string Content, DateTime Written)> Snapshot(string folder) =>
        Directory.EnumerateFileSystemEntries(folder).Order(StringComparer.Ordinal)
            .Select(p => (Path.GetFileName(p), p.EndsWith(DataFolderLock.FileName, StringComparison.Ordinal) ? "(held)" : File.ReadAllText(p), File.GetLastWriteTimeUtc(p)))
            .Append(("(folder)", "", Directory.GetLastWriteTimeUtc(folder)))
            .ToList();
}
