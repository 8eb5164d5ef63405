/*
 * Pins two ways JsonLinesLog gives up a record without throwing at its caller: when the log's path
 * is a symbolic link, and when the free space reported to it is too low. Each test appends inside
 * a temporary data folder, then checks the files and the error captured by the world's sink.
 */
using Engine;

namespace Kestrel.Tests.Analytics.Sdk;

public class JsonLinesLogTests
{
    [Fact]
    public void A_record_never_goes_through_a_symbolic_link_into_a_file_outside_the_data_folder()
    {
        using var world = TempDataWorld.Start("jsonl");
        using var elsewhere = new TempFolder("outside");
        var target = Path.Combine(elsewhere.Path, "precious.txt");
        File.WriteAllText(target, "not the game's\n");
        var log = new JsonLinesLog("analytics.jsonl");
        File.CreateSymbolicLink(log.FilePath, target);

        log.Append(w => w.WriteString("name", "level_started"));
        // This append is refused too, yet the count below allows one error for both.
        log.Append(w => w.WriteString("name", "level_victory"));

        Assert.Equal("not the game's\n", File.ReadAllText(target));
        Assert.Equal(1, world.Sink.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("symbolic link", StringComparison.Ordinal)));
    }

    [Fact]
    public void Records_give_way_while_the_disk_is_short_of_space_and_come_back_with_room()
    {
        using var world = TempDataWorld.Start("jsonl");
        long free = DiskSpace.LogReserveBytes;
        var log = new JsonLinesLog("analytics.jsonl", _ => free);

        log.Append(w => w.WriteString("name", "dropped"));
        Assert.False(File.Exists(log.FilePath));
        // The lambda reads this captured local, so the same log sees the new figure on its next
        // append.
        free = DiskSpace.LogReserveBytes * 4;
        log.Append(w => w.WriteString("name", "kept"));

        var record = Assert.Single(log.ReadAll());
        Assert.Equal("kept", record.GetProperty("name").GetString());
        Assert.True(world.Sink.Contains(LogLevel.Error, "short of space"));
    }
}
