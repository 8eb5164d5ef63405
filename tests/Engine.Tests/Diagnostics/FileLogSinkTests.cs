/*
 * Checks how FileLogSink rotates, limits and opens log files, using real files in a temporary
 * folder. Opening a sink moves the existing log to the previous path and starts a new one, so
 * tests open, write, dispose and then read both files.
 */
namespace Engine.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees another's log files.
    /// </summary>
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

    /// <summary>
    /// The problem text doubles as the assertion message, so a failed open explains itself.
    /// </summary>
    private FileLogSink Open(long maxBytes)
    {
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
        // 10,014 bytes against a limit of 2,048: the kept copy has to lose its start, not its end.
        File.WriteAllText(LogPath, new string('x', 10_000) + "the last words");
        using (var sink = Open(limit))
        {
            // The texts alone come to 3,890 characters, enough to pass the limit.
            for (var i = 0; i < 500; i++)
                sink.Write(Line("line " + i));
        }

        Assert.InRange(new FileInfo(PreviousPath).Length, 1, limit);
        Assert.EndsWith("the last words", File.ReadAllText(PreviousPath), StringComparison.Ordinal);
        var current = File.ReadAllText(LogPath);
        Assert.InRange(current.Length, 1, limit);
        // The running log is cut the other way round: early lines stay, and a closing notice,
        // itself within the limit, replaces the rest.
        Assert.Contains("line 0", current, StringComparison.Ordinal);
        Assert.EndsWith("later lines are dropped.\n", current, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_in_place_of_the_log_is_reported_not_thrown()
    {
        // A directory at this path can't be opened as a file, which forces the failure.
        Directory.CreateDirectory(LogPath);

        Assert.False(FileLogSink.TryOpen(LogPath, PreviousPath, out var sink, out var problem));
        Assert.Null(sink);
        Assert.NotEmpty(problem);
    }
}
