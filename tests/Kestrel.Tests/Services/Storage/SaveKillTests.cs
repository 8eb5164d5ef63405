using Engine;
using SaveKillHarness;

namespace Kestrel.Tests.Services;

public class SaveKillTests
{
    [Fact]
    public void A_writer_killed_in_its_write_window_always_leaves_a_whole_save_and_backup_and_never_loses_a_level()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kestrel-kill", Guid.NewGuid().ToString("N"));
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            var report = KillLoop.Run(folder, kills: 30, seed: 20240229);

            Assert.True(report.Failures.Count == 0, report.ToString());
            Assert.Equal((30, 30, 30), (report.Kills, report.SaveReadable, report.BackupReadable));
            Assert.True(report.HighestLevel > 30, report.ToString());

            var file = SaveFile.Open(Path.Combine(folder, GlobalConstants.LocalSaveFilePath));
            Assert.True(file.TryLoad<int>(KillLoop.LevelKey, out var level));
            Assert.Equal(report.HighestLevel, level);
            Assert.False(sink.Contains(LogLevel.Error, "SaveFile:"), string.Join("\n", sink.Entries.Select(e => e.Message)));
            Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
        }
        finally
        {
            Log.RemoveSink(sink);
            Directory.Delete(folder, recursive: true);
        }
    }
}
