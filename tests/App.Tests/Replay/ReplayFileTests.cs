/*
 * Tests the replay format by saving a known recording, spoiling it and reading it back. Sample
 * builds a valid recording and lets the caller change it in memory, Bytes saves it and returns the
 * file's content, and Patch changes one byte of that. A change made before saving gives a complete
 * file with bad values, which tests the checks on content; a change to the bytes tests the
 * signature, format number, lengths and checksum. Save must therefore write bad values without
 * complaint, as the refusal is expected from Parse.
 */
using System.Numerics;
using App.Replay;

namespace App.Tests.Replay;

public class ReplayFileTests
{
    /// <summary>
    /// Builds a new recording on each call, so a test can spoil its own without touching another's.
    /// The change runs last, when frames and outcome are complete, which lets a caller replace
    /// frame 10 or add a pause to the list.
    /// </summary>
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
            // The division is in whole numbers: 10,000,000 / 60 gives 166,666 ticks, and i % 3
            // adds 0, 1 or 2. The first three steps are thus 166,666, 166,667 and 166,668, so the
            // clock rises unevenly and a reader that assumed a constant step would be found out.
            utc += TimeSpan.TicksPerSecond / 60 + i % 3;
            // The fields change at different frames, so a value stored for the wrong frame or
            // field shows up. The button is down from frame 51 to 119, the scroll is in frame 7
            // alone, the keys are in frame 200 alone, and the view grows at frame 150. The pointer
            // moves one unit every ten frames, from 100 to 129.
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
        // The negative seed shows that the sign survives the round trip.
        file.Outcome.Seeds.AddRange(new[] { 12345, -7 });
        file.Outcome.SceneActivations.AddRange(new long[] { 0, 41 });
        // After the loop utc holds the time of the last frame, so this pause is stamped later than
        // the frame 120 it belongs to.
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

        // Frames are compared by value and their times exactly, so a time that was rounded when
        // stored would fail.
        Assert.Equal(written.Frames, read.Frames);
        Assert.Equal((540, 960, 3, "vacuum", "Etc/UTC"), (read.Header.Width, read.Header.Height, read.Header.Level, read.Header.Stage, read.Header.TimeZone));
        Assert.Equal(new byte[] { 1, 2, 3 }, read.Header.DataFiles["LocalSave.es3"]);
        Assert.Equal(written.Outcome.Seeds, read.Outcome.Seeds);
        Assert.Equal(written.Outcome.SceneActivations, read.Outcome.SceneActivations);
        Assert.Equal(written.Outcome.Pauses, read.Outcome.Pauses);
        Assert.Equal(written.Outcome.Save, read.Outcome.Save);
        Assert.Equal(written.Outcome.Events, read.Outcome.Events);
    }

    /// <summary>
    /// Each row pairs a name, which the test's two switches look up, with a part of the expected
    /// message. A row without an arm in either switch leaves the file valid and fails because
    /// nothing is thrown.
    /// </summary>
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
        { "no frames", "holds 0 frames" },
        { "a time zone that is a path", "is not a zone name" },
        { "a start outside any date", "outside any date" },
        { "a pause outside the run", "pauses before frame 301" },
        { "a pause outside any date", "outside any date" },
        { "too many data files", "data files (at most" },
        { "a data file too large", "bytes (at most" },
        { "the lock file as a data file", "not a plain file name" },
        { "a hidden data file", "not a plain file name" },
        { "cut in the checksum", "checksum does not match" },
        { "cut in the length", "checksum does not match" },
        { "a flipped checksum bit", "cut short or damaged" },
        { "bytes after the end", "holds more after its outcome" },
    };

    /// <summary>Every field a hostile file can leave null, each one alone.</summary>
    public static TheoryData<string, string> Nulls => new()
    {
        { "time zone", "header is missing" }, { "game", "header is missing" }, { "version", "header is missing" },
        { "data files", "header is missing" }, { "a data file's bytes", "has no content" },
        { "seeds", "outcome is missing" }, { "scene changes", "outcome is missing" }, { "pauses", "outcome is missing" },
        { "save values", "outcome is missing" }, { "events", "outcome is missing" },
        { "a pause", "an empty pause" }, { "a save value", "a save value without a value" }, { "an event", "an analytics event without a name" },
    };

    [Theory]
    [MemberData(nameof(Nulls))]
    public void A_null_anywhere_in_the_header_or_outcome_is_refused_with_a_reason_not_a_crash(string field, string reason)
    {
        var bytes = Bytes(Sample(f =>
        {
            var (h, o) = (f.Header, f.Outcome);
            // A missing collection and a null inside one are separate cases with separate reasons:
            // pauses set to null give "outcome is missing", a null added to the list gives "an
            // empty pause".
            switch (field)
            {
                case "time zone": h.TimeZone = null!; break;
                case "game": h.Game = null!; break;
                case "version": h.GameVersion = null!; break;
                case "data files": h.DataFiles = null!; break;
                case "a data file's bytes": h.DataFiles["engine_settings.json"] = null!; break;
                case "seeds": o.Seeds = null!; break;
                case "scene changes": o.SceneActivations = null!; break;
                case "pauses": o.Pauses = null!; break;
                case "a pause": o.Pauses.Add(null!); break;
                case "save values": o.Save = null!; break;
                case "a save value": o.Save["current_level"] = null!; break;
                case "events": o.Events = null!; break;
                // The default arm serves "an event". A new row without a case of its own would
                // land here too, and be judged by the message for a nameless event.
                default: o.Events.Add(null!); break;
            }
        }));

        // Assert.Throws accepts this exact type only, so a NullReferenceException from the parser
        // fails the test.
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(bytes, "run.ttr"));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_of_more_frames_than_a_replay_may_hold_is_refused()
    {
        // Repeating the last frame keeps time from running backwards, so the count alone is wrong.
        // It adds MaxFrames + 1 - 300 frames to the 300 of the sample, which makes one more than
        // the limit.
        var bytes = Bytes(Sample(f => f.Frames.AddRange(Enumerable.Repeat(f.Frames[^1], ReplayFile.MaxFrames + 1 - f.Frames.Count))));

        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(bytes, "run.ttr"));
        Assert.Contains($"holds {ReplayFile.MaxFrames + 1} frames", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_hostile_file_is_refused_with_a_reason(string damage, string reason)
    {
        // The first of two steps: these arms spoil the recording before it is saved. Names not
        // listed get the plain sample and are dealt with by the second switch.
        var bytes = Bytes(damage switch
        {
            "a data file outside the folder" => Sample(f => f.Header.DataFiles["../../.bashrc"] = new byte[] { 1 }),
            "a pointer that is not a number" => Sample(f => f.Frames[10] = f.Frames[10] with { Pointer = new Vector2(float.NaN, 0) }),
            "time running backwards" => Sample(f => f.Frames[10] = f.Frames[10] with { Time = -5 }),
            "an empty view" => Sample(f => f.Frames[200] = f.Frames[200] with { Width = 0 }),
            "no frames" => Sample(f => f.Frames.Clear()),
            "a time zone that is a path" => Sample(f => f.Header.TimeZone = "../../../../etc/passwd"),
            "a start outside any date" => Sample(f => f.Header.StartUtcTicks = -1),
            "a pause outside the run" => Sample(f => f.Outcome.Pauses.Add(new ReplayPause(301, false, f.Header.StartUtcTicks))),
            "a pause outside any date" => Sample(f => f.Outcome.Pauses.Add(new ReplayPause(200, false, long.MaxValue))),
            "too many data files" => Sample(f =>
            {
                // The sample already holds one data file, so adding MaxDataFiles more goes one
                // over the limit. The files are empty, so their size cannot be the reason for the
                // refusal.
                for (var i = 0; i < ReplayFile.MaxDataFiles; i++)
                    f.Header.DataFiles[$"empty{i}.json"] = Array.Empty<byte>();
            }),
            "a data file too large" => Sample(f => f.Header.DataFiles["LocalSave.es3"] = new byte[ReplayFile.MaxDataFileBytes + 1]),
            "the lock file as a data file" => Sample(f => f.Header.DataFiles["game.lock"] = new byte[] { 1 }),
            "a hidden data file" => Sample(f => f.Header.DataFiles[".bashrc"] = new byte[] { 1 }),
            _ => Sample(),
        });
        // The second step spoils the saved bytes; names handled above pass through unchanged.
        // Offset 8 belongs to the format number, and 2 is newer than the parser accepts. The cuts
        // at two thirds and at 40 bytes, like those counted from the end, rely on where the
        // sample's parts fall, so check them again when the sample or the layout changes. The xor
        // with 1 flips the lowest bit, so the byte differs whatever it held: 6 becomes 7 and 7
        // becomes 6.
        bytes = damage switch
        {
            "not a replay" => "PNG not this"u8.ToArray(),
            "newer format" => Patch(bytes, 8, 2),
            "cut in the frames" => bytes[..(bytes.Length * 2 / 3)],
            "cut in the header" => bytes[..40],
            "cut in the checksum" => bytes[..^6],
            "cut in the length" => bytes[..^1],
            "a flipped checksum bit" => Patch(bytes, bytes.Length - 7, (byte)(bytes[^7] ^ 1)),
            "bytes after the end" => [.. bytes, .. bytes[10..]],
            _ => bytes,
        };

        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(bytes, "run.ttr"));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Goes through Save and a real file, so the tests parse just what a recording on disk would
    /// hold. The content is read before the temporary folder is disposed.
    /// </summary>
    private static byte[] Bytes(ReplayFile file)
    {
        using var folder = new TempFolder("replay");
        var path = Path.Combine(folder.Path, "run.ttr");
        file.Save(path);
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// Changes a copy, so the caller's array stays as it was. An offset outside the array throws
    /// and is not ignored, so a misplaced patch cannot pass unnoticed.
    /// </summary>
    private static byte[] Patch(byte[] bytes, int at, byte value)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] = value;
        return copy;
    }
}
