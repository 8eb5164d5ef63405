using System.Numerics;
using App.Replay;

namespace App.Tests.Replay;

public class ReplayFileTests
{
    internal static ReplayFile Sample(Action<ReplayFile>? change = null)
    {
        var file = new ReplayFile
        {
            Header = new ReplayHeader
            {
                Windowed = true,
                Width = 540,
                Height = 960,
                Level = 3,
                Stage = "vacuum",
                StartUtcTicks = new DateTime(2025, 3, 4, 17, 5, 9, DateTimeKind.Utc).Ticks,
                TimeZone = "Etc/UTC",
                DataFiles = { ["LocalSave.es3"] = new byte[] { 1, 2, 3 } },
            },
        };
        var utc = file.Header.StartUtcTicks;
        for (var i = 0; i < 300; i++)
        {
            utc += TimeSpan.TicksPerSecond / 60 + i % 3;
            file.Frames.Add(new ReplayFrame
            {
                Time = i * 0.0169,
                UtcTicks = utc,
                Pointer = new Vector2(100 + i / 10, 400),
                Pressed = i is > 50 and < 120,
                Scroll = i == 7 ? 1f : 0f,
                Keys = i == 200 ? 0b1001u : 0u,
                Width = i < 150 ? 540 : 600,
                Height = i < 150 ? 960 : 1066,
            });
        }
        file.Outcome.Seeds.AddRange(new[] { 12345, -7 });
        file.Outcome.SceneActivations.AddRange(new long[] { 0, 41 });
        file.Outcome.Pauses.Add(new ReplayPause(120, true, utc));
        file.Outcome.Save["current_level"] = """{"__type":"int","value":4}""";
        file.Outcome.Events.AddRange(new[] { "loading_started", "Level_started" });
        change?.Invoke(file);
        return file;
    }

    [Fact]
    public void A_recording_reads_back_frame_for_frame_with_its_header_and_outcome()
    {
        using var folder = new TempFolder("replay");
        var path = Path.Combine(folder.Path, "run.ttr");
        var written = Sample();
        written.Save(path);

        var read = ReplayFile.Load(path);

        Assert.Equal(written.Frames, read.Frames);
        Assert.Equal((540, 960, 3, "vacuum", "Etc/UTC"), (read.Header.Width, read.Header.Height, read.Header.Level, read.Header.Stage, read.Header.TimeZone));
        Assert.Equal(new byte[] { 1, 2, 3 }, read.Header.DataFiles["LocalSave.es3"]);
        Assert.Equal(written.Outcome.Seeds, read.Outcome.Seeds);
        Assert.Equal(written.Outcome.SceneActivations, read.Outcome.SceneActivations);
        Assert.Equal(written.Outcome.Pauses, read.Outcome.Pauses);
        Assert.Equal(written.Outcome.Save, read.Outcome.Save);
        Assert.Equal(written.Outcome.Events, read.Outcome.Events);
    }

    public static TheoryData<string, string> Damaged => new()
    {
        { "not a replay", "is not a replay file" },
        { "newer format", "made by a newer version" },
        { "cut in the frames", "cut short or damaged" },
        { "cut in the header", "cut short" },
        { "a data file outside the folder", "not a plain file name" },
        { "a pointer that is not a number", "pointer value" },
        { "time running backwards", "before the frame ahead of it" },
        { "an empty view", "view of" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_hostile_file_is_refused_with_a_reason(string damage, string reason)
    {
        var bytes = Bytes(damage switch
        {
            "a data file outside the folder" => Sample(f => f.Header.DataFiles["../../.bashrc"] = new byte[] { 1 }),
            "a pointer that is not a number" => Sample(f => f.Frames[10] = f.Frames[10] with { Pointer = new Vector2(float.NaN, 0) }),
            "time running backwards" => Sample(f => f.Frames[10] = f.Frames[10] with { Time = -5 }),
            "an empty view" => Sample(f => f.Frames[200] = f.Frames[200] with { Width = 0 }),
            _ => Sample(),
        });
        bytes = damage switch
        {
            "not a replay" => "PNG not this"u8.ToArray(),
            "newer format" => Patch(bytes, 8, 2),
            "cut in the frames" => bytes[..(bytes.Length * 2 / 3)],
            "cut in the header" => bytes[..40],
            _ => bytes,
        };

        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(bytes, "run.ttr"));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    private static byte[] Bytes(ReplayFile file)
    {
        using var folder = new TempFolder("replay");
        var path = Path.Combine(folder.Path, "run.ttr");
        file.Save(path);
        return File.ReadAllBytes(path);
    }

    private static byte[] Patch(byte[] bytes, int at, byte value)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] = value;
        return copy;
    }
}
