/*
 * Checks which paths DataFolder.TryPrepare accepts or refuses, and that
 * Application.PersistentDataPath can still be read once a file has taken its folder's place. xUnit
 * builds a new instance for each case, so every case has a TempFolder of its own, which Dispose
 * releases. The refusal test sets up its files and links there first and then puts their real
 * paths into the inline data.
 */
namespace Engine.Tests.Core;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _dir = new("datafolder");

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("", "no folder was given")]
    [InlineData("   ", "no folder was given")]
    [InlineData("{file}", "is a file")]
    [InlineData("{file}/below", "cannot be created")]
    [InlineData("with\0nul", "not a valid path")]
    [LinuxInlineData("/proc", "nothing can be written")] // a folder that not even the superuser can write to
    [InlineData("{loop}", "symbolic links that lead round in a loop")]
    [InlineData("{loop}/below", "symbolic links that lead round in a loop")]
    [InlineData("{ring}", "symbolic links that lead round in a loop")]
    [InlineData("{dangling}", "a symbolic link to a place that does not exist")]
    public void A_folder_that_cannot_hold_the_data_is_refused_with_the_reason(string given, string reason)
    {
        var file = Path.Combine(_dir.Path, "save-here");
        File.WriteAllText(file, "a file, not a folder");
        var loop = Path.Combine(_dir.Path, "loop");
        // A link may be made before its target exists, so this one can point at itself; following
        // it never reaches a folder.
        File.CreateSymbolicLink(loop, loop);
        var (ringA, ringB) = (Path.Combine(_dir.Path, "ring-a"), Path.Combine(_dir.Path, "ring-b"));
        File.CreateSymbolicLink(ringA, ringB);
        File.CreateSymbolicLink(ringB, ringA);
        var dangling = Path.Combine(_dir.Path, "dangling");
        File.CreateSymbolicLink(dangling, Path.Combine(_dir.Path, "nowhere"));
        // Attribute arguments must be constants, so markers stand for the run-time paths:
        // {loop}/below becomes the self-link's path plus /below. Inputs without a marker pass
        // unchanged.
        var path = given.Replace("{file}", file, StringComparison.Ordinal).Replace("{loop}", loop, StringComparison.Ordinal)
            .Replace("{ring}", ringA, StringComparison.Ordinal).Replace("{dangling}", dangling, StringComparison.Ordinal);

        Assert.False(DataFolder.TryPrepare(path, out _, out var problem));
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_folder_is_created_and_left_without_the_write_check_file()
    {
        // Neither a nor b exists yet, so both levels have to be created.
        var path = Path.Combine(_dir.Path, "a", "b");

        Assert.True(DataFolder.TryPrepare(path, out var full, out var problem), problem);

        Assert.Equal(Path.GetFullPath(path), full);
        Assert.Empty(Directory.GetFileSystemEntries(full));
    }

    [Fact]
    public void Reading_the_data_path_never_throws_after_the_folder_is_replaced_by_a_file()
    {
        var folder = Path.Combine(_dir.Path, "data");
        Application.PersistentDataPath = folder;
        Assert.True(Directory.Exists(Application.PersistentDataPath));
        // Without the recursive flag this throws unless the folder is empty, and the file written
        // next needs the name free.
        Directory.Delete(folder);
        File.WriteAllText(folder, "not a folder any more");

        Assert.Equal(folder, Application.PersistentDataPath);
    }
}
