/*
 * Simulates a crash in the middle of an atomic write by throwing from the static StepReached hook,
 * then reads what is left on disk. Each test works in its own temporary folder with a main file
 * and a backup path beside it. Further tests cover a backup that cannot be written and the syncing
 * of folders.
 */
using System.Text;

namespace Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _dir = new("atomic");

    public AtomicFileTests()
    {
        Main = Path.Combine(_dir.Path, "LocalSave.es3");
        Backup = Main + ".bak";
    }

    private string Main { get; }

    private string Backup { get; }

    public void Dispose()
    {
        // The hook is static, so it is cleared here too, in case an assertion failed before the
        // test could do so.
        AtomicFile.StepReached = null;
        _dir.Dispose();
    }

    /// <summary>
    /// A private type, because Assert.Throws matches the exact type and a real I/O error must not
    /// pass for the planned stop.
    /// </summary>
    private sealed class Killed : Exception
    {
    }

    private static string Read(string path) => File.Exists(path) ? File.ReadAllText(path) : "<none>";

    public static TheoryData<string> Steps() => new(Enum.GetNames<AtomicFile.Step>());

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_write_stopped_at_any_step_leaves_whole_versions_of_the_file_and_its_backup(string stepName)
    {
        var step = Enum.Parse<AtomicFile.Step>(stepName);
        AtomicFile.WriteAllText(Main, "version 1");
        AtomicFile.WriteAllText(Main, "version 2", Backup);
        Assert.Equal(("version 2", "version 1"), (Read(Main), Read(Backup)));

        AtomicFile.StepReached = (reached, path) =>
        {
            // Steps reported for another path go on; the stop applies to the main file.
            if (reached == step && path == Main)
                throw new Killed();
        };
        Assert.Throws<Killed>(() => AtomicFile.WriteAllText(Main, "version 3", Backup));
        AtomicFile.StepReached = null;

        Assert.Contains(Read(Main), new[] { "version 2", "version 3" });
        Assert.Contains(Read(Backup), new[] { "version 1", "version 2" });
        // Before this write the files hold versions 2 and 1. Version 3 is visible if the stop came
        // at FileReplaced; at the other steps version 2 is still in place.
        var expectedMain = step == AtomicFile.Step.FileReplaced ? "version 3" : "version 2";
        Assert.Equal(expectedMain, Read(Main));
    }

    [Fact]
    public void A_backup_that_cannot_be_written_never_stops_the_file_and_is_reported_once()
    {
        // A folder occupying the backup's path makes writing a file there fail.
        Directory.CreateDirectory(Backup);
        using var log = new LogCapture();
        for (var i = 1; i <= 3; i++)
            AtomicFile.WriteAllBytes(Main, Encoding.UTF8.GetBytes("version " + i), Backup);

        Assert.Equal("version 3", Read(Main));
        Assert.Equal(1, log.Count(LogLevel.Warning, Backup));

        Directory.Delete(Backup);
        AtomicFile.WriteAllText(Main, "version 4", Backup);
        Assert.Equal(("version 4", "version 3"), (Read(Main), Read(Backup)));
    }

    /// <summary>The rename is made durable: the folder itself is synced, which the runtime's own file calls cannot open.</summary>
    [Fact]
    public void The_folder_of_a_save_is_synced_and_a_missing_one_is_refused()
    {
        Assert.Equal(OperatingSystem.IsLinux(), AtomicFile.SyncFolder(_dir.Path));
        Assert.False(AtomicFile.SyncFolder(Path.Combine(_dir.Path, "missing")));
        File.WriteAllText(Main, "not a folder");
        Assert.False(AtomicFile.SyncFolder(Main));
    }
}
