/*
 * Checks what reading a data file reports when the path is absent, holds a byte order mark, or is
 * not an ordinary file of acceptable size. A false result has two meanings, told apart by the
 * problem text: null for a missing file, set for one that exists but can't be used.
 */
using System.Diagnostics;
using System.Text;

namespace Engine.Tests.Storage;

public sealed class DataFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own folder, disposed
    /// after it.
    /// </summary>
    private readonly TempFolder _dir = new("datafile");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_missing_file_is_no_problem_and_a_byte_order_mark_is_dropped()
    {
        var path = Path.Combine(_dir.Path, "settings.json");
        Assert.False(DataFile.TryReadAllText(path, out _, out var problem));
        Assert.Null(problem);

        File.WriteAllBytes(path, new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Encoding.UTF8.GetBytes("{\"a\":1}")).ToArray());
        Assert.True(DataFile.TryReadAllText(path, out var text, out problem));
        Assert.Equal("{\"a\":1}", text);
        Assert.Null(problem);
    }

    [Theory]
    [InlineData("folder")]
    [LinuxInlineData("pipe")]
    [LinuxInlineData("device")]
    [InlineData("too large")]
    public void Something_that_is_not_a_readable_file_is_a_problem_at_once_not_a_hang_or_a_throw(string kind)
    {
        var path = Path.Combine(_dir.Path, "settings.json");
        var maxBytes = DataFile.DefaultMaxBytes;
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "pipe":
                // A named pipe with no writer: a plain open would wait for one forever.
                Process.Start("mkfifo", new[] { path })!.WaitForExit();
                break;
            case "device":
                path = "/dev/zero"; // endless, and it announces no length
                // With no length to check beforehand, only this limit on the bytes read can end
                // the read.
                maxBytes = 64 * 1024;
                break;
            case "too large":
                File.WriteAllBytes(path, new byte[4096]);
                maxBytes = 1024;
                break;
        }

        Assert.False(DataFile.TryReadAllBytes(path, out var bytes, out var problem, maxBytes));
        Assert.NotNull(problem);
        // Even on failure the caller gets an empty array, not null.
        Assert.Empty(bytes);
    }
}
