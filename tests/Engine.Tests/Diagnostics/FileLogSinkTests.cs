/*
 * Checks the log sink against real files and against a fake disk. The file tests call TryOpen on
 * paths in a temporary folder, where opening moves the log already there to the previous path
 * before a new one starts. The stream tests call the constructor instead, with delegates for free
 * space and quitting, so a test can change what the sink sees between writes. xUnit makes a new
 * instance for each test case, so no two cases share a folder.
 */
namespace Engine.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _dir = new("log");

    public FileLogSinkTests()
    {
        LogPath = Path.Combine(_dir.Path, "game.log");
        PreviousPath = Path.Combine(_dir.Path, "game.prev.log");
    }

    private string LogPath { get; }

    private string PreviousPath { get; }

    public void Dispose() => _dir.Dispose();

    private static LogEntry Line(string text) => new(LogLevel.Info, text, null, 1.0);

    private FileLogSink Open(long maxBytes)
    {
        // The problem text becomes the failure message, and a true result is what justifies the
        // null-forgiving return below.
        Assert.True(FileLogSink.TryOpen(LogPath, PreviousPath, out var sink, out var problem, maxBytes), problem);
        return sink!;
    }

    [Fact]
    public void Each_start_keeps_the_log_of_the_run_before_and_starts_a_fresh_one()
    {
        using (var first = Open(FileLogSink.DefaultMaxBytes))
            first.Write(Line("first run, killed here"));
        using (var second = Open(FileLogSink.DefaultMaxBytes))
            second.Write(Line("second run"));

        Assert.Contains("first run, killed here", File.ReadAllText(PreviousPath), StringComparison.Ordinal);
        var current = File.ReadAllText(LogPath);
        Assert.Contains("second run", current, StringComparison.Ordinal);
        Assert.DoesNotContain("first run", current, StringComparison.Ordinal);
    }

    [Fact]
    public void Neither_log_grows_past_its_limit_and_the_kept_one_holds_the_end_of_an_oversized_log()
    {
        const long limit = 2048;
        // This is 10,014 bytes against a limit of 2,048, so the kept log can only be a part of it,
        // and the closing words show that the front was cut.
        File.WriteAllText(LogPath, new string('x', 10_000) + "the last words");
        using (var sink = Open(limit))
        {
            // The texts alone come to 3,890 characters, well past the limit, so the sink must stop
            // partway and end with its notice, which has to fit within the limit too.
            for (var i = 0; i < 500; i++)
                sink.Write(Line("line " + i));
        }

        Assert.InRange(new FileInfo(PreviousPath).Length, 1, limit);
        Assert.EndsWith("the last words", File.ReadAllText(PreviousPath), StringComparison.Ordinal);
        var current = File.ReadAllText(LogPath);
        Assert.InRange(current.Length, 1, limit);
        Assert.Contains("line 0", current, StringComparison.Ordinal);
        Assert.EndsWith("later lines are dropped.\n", current, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_in_place_of_the_log_is_reported_not_thrown()
    {
        Directory.CreateDirectory(LogPath);

        Assert.False(FileLogSink.TryOpen(LogPath, PreviousPath, out var sink, out var problem));
        Assert.Null(sink);
        Assert.NotEmpty(problem);
    }

    [Fact]
    public void A_full_disk_never_throws_from_writing_or_closing_the_log()
    {
        if (!File.Exists("/dev/full"))
            return; // only Linux has a device that answers every write with "no space left"
        Assert.True(FileLogSink.TryOpen("/dev/full", null, out var sink, out var problem), problem);

        // Writing, closing and writing after the close run in one recorded action, so an exception
        // from any of them fails the test. The sink has no using because closing it is part of
        // what is tested.
        var thrown = Record.Exception(() =>
        {
            for (var i = 0; i < 2000; i++)
                sink!.Write(Line("a line that finds no room " + i));
            sink!.Dispose();
            sink.Write(Line("a line after the log was closed"));
        });

        Assert.Null(thrown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_log_never_writes_through_a_symbolic_link_into_a_file_elsewhere(bool linkThePreviousLog)
    {
        using var elsewhere = new TempFolder("outside");
        var target = Path.Combine(elsewhere.Path, "precious.txt");
        File.WriteAllText(target, "not the game's");
        if (linkThePreviousLog)
        {
            // An oversized log is cut into the kept one, which is opened for writing rather than renamed.
            File.WriteAllText(LogPath, new string('x', 4096));
            // The 4,096 byte log exceeds the 1,024 byte limit given below, so opening has to cut
            // it and deal with the link at this path.
            File.CreateSymbolicLink(PreviousPath, target);
        }
        else
        {
            File.CreateSymbolicLink(LogPath, target);
        }

        // Either answer passes: the sink may refuse to open, or open without following the link.
        // Only the target's text decides.
        if (FileLogSink.TryOpen(LogPath, linkThePreviousLog ? PreviousPath : null, out var sink, out _, maxBytes: 1024))
        {
            using (sink)
                sink!.Write(Line("a line"));
        }

        Assert.Equal("not the game's", File.ReadAllText(target));
    }

    /// <summary>A disk that is full while <see cref="Full"/> is set: every write fails as the kernel reports it.</summary>
    private sealed class FillableStream : MemoryStream
    {
        public bool Full { get; set; }

        /// <summary>
        /// Passes spans on to the array overload, so one check of Full covers both ways of writing.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Thrown before anything is stored, so a failed write leaves no part of itself in the
            // stream. The number becomes the exception's HResult; on Linux 28 is ENOSPC.
            if (Full)
                throw new IOException("No space left on device", 28);
            base.Write(buffer, offset, count);
        }
    }

    /// <summary>
    /// ToArray still works on a closed MemoryStream, which the quitting test needs after Dispose.
    /// </summary>
    private static string Text(MemoryStream stream) => System.Text.Encoding.UTF8.GetString(stream.ToArray());

    [Fact]
    public void Lines_give_way_while_free_space_is_under_the_reserve_and_resume_with_a_count_of_the_dropped()
    {
        const long reserve = 1_000_000;
        long free = reserve + 100; // less than the reserve would be left after a line
        var stream = new MemoryStream();
        using var sink = new FileLogSink(stream, LogPath, FileLogSink.DefaultMaxBytes, reserve, () => free, static () => false);

        for (var i = 0; i < 3; i++)
            sink.Write(Line("while the disk is short " + i));
        Assert.Equal(0, stream.Length);
        // The sink's delegate captured this variable, so its next reading sees the room. The write
        // that follows puts the dropped count ahead of its own line.
        free = reserve * 10;
        sink.Write(Line("room again"));

        var text = Text(stream);
        Assert.Contains("3 lines were dropped while the disk was short of space", text, StringComparison.Ordinal);
        Assert.EndsWith("room again\n", text, StringComparison.Ordinal);
        // Reporting the count does not reset this total.
        Assert.Equal(3, sink.DroppedLines);
    }

    [Fact]
    public void A_write_that_fails_for_a_full_disk_is_dropped_and_writing_resumes_when_the_disk_takes_it()
    {
        var stream = new FillableStream();
        // Null for free space and a reserve of 0 leave the failing write as the only sign of a
        // full disk.
        using var sink = new FileLogSink(stream, LogPath, FileLogSink.DefaultMaxBytes, 0, static () => null, static () => false);
        sink.Write(Line("before"));
        stream.Full = true;

        var thrown = Record.Exception(() =>
        {
            sink.Write(Line("lost 1"));
            sink.Write(Line("lost 2"));
        });
        stream.Full = false;
        sink.Write(Line("after"));

        Assert.Null(thrown);
        var text = Text(stream);
        Assert.DoesNotContain("lost", text, StringComparison.Ordinal);
        Assert.Contains("2 lines were dropped", text, StringComparison.Ordinal);
        Assert.EndsWith("after\n", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Lines_logged_while_quitting_reach_the_file_only_when_it_is_closed_after_the_save()
    {
        var quitting = false;
        var stream = new MemoryStream();
        // Disposed by hand, since closing is the step that writes out the held line.
        var sink = new FileLogSink(stream, LogPath, FileLogSink.DefaultMaxBytes, 0, static () => null, () => quitting);
        sink.Write(Line("playing"));
        quitting = true;
        sink.Write(Line("quitting"));

        Assert.DoesNotContain("quitting", Text(stream), StringComparison.Ordinal);
        sink.Dispose();
        Assert.EndsWith("quitting\n", Text(stream), StringComparison.Ordinal);
    }
}
