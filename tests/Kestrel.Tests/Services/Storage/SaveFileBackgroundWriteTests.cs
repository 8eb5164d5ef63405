namespace Kestrel.Tests.Services.Storage;

public class SaveFileBackgroundWriteTests
{
    /// <summary>
    /// Snapshots queued back to back each land whole and in order, and waiting returns once the last is on disk:
    /// the file holds the last image and its backup the one before.
    /// </summary>
    [Fact]
    public void Snapshots_queued_back_to_back_each_land_whole_and_in_order()
    {
        using var folder = new TempFolder("savefile");
        var path = Path.Combine(folder.Path, "save.json");
        var file = SaveFile.Open(path);
        const int Snapshots = 40;

        for (var i = 1; i <= Snapshots; i++)
        {
            file.Save("n", i);
            // A growing value makes later images longer than earlier ones, as a save gaining keys does.
            file.Save("trail", new string('x', i * 16));
            file.WriteToDiskInBackground(e => Assert.Fail($"write {i} failed: {e.Message}"));
        }
        file.WaitForPendingWrite();

        Assert.False(file.HasUnsavedChanges);
        Assert.True(SaveFile.Open(path).TryLoad<int>("n", out var last));
        Assert.Equal(Snapshots, last);
        File.Move(path + SaveFile.BackupSuffix, Path.Combine(folder.Path, "previous.json"));
        var previous = SaveFile.Open(Path.Combine(folder.Path, "previous.json"));
        Assert.True(previous.TryLoad<int>("n", out var before));
        Assert.Equal(Snapshots - 1, before);
        Assert.True(previous.TryLoad<string>("trail", out var trail));
        Assert.Equal(new string('x', (Snapshots - 1) * 16), trail);
    }
}
