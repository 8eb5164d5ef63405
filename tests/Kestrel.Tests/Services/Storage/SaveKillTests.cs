/*
 * Kills a writer 30 times over one folder, then checks through the report and by opening the save
 * itself that no kill cost a readable file or a reached level.
 */
using Engine;
using SaveKillHarness;

namespace Kestrel.Tests.Services;

public class SaveKillTests
{
    [Fact]
    public void A_writer_killed_in_its_write_window_always_leaves_a_whole_save_and_backup_and_never_loses_a_level()
    {
        using var folder = new TempFolder("kill");
        using var log = new LogCapture();

        var report = KillLoop.Run(folder.Path, kills: 30, seed: 20240229);

        Assert.True(report.Failures.Count == 0, report.ToString());
        Assert.Equal((30, 30, 30), (report.Kills, report.SaveReadable, report.BackupReadable));
        // More than 30 levels over 30 kills means over one level per kill on average, so a writer
        // that hardly saves cannot pass.
        Assert.True(report.HighestLevel > 30, report.ToString());
        var file = SaveFile.Open(Path.Combine(folder.Path, GlobalConstants.LocalSaveFilePath));
        Assert.True(file.TryLoad<int>(KillLoop.LevelKey, out var level));
        Assert.Equal(report.HighestLevel, level);
        Assert.False(log.Contains(LogLevel.Error, "SaveFile:"), string.Join("\n", log.Entries.Select(e => e.Message)));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
    }
}
