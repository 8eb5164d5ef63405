/*
 * Checks how SaveFile stores single values: that they read back with their type, that their JSON
 * matches the serialiser's, and that overwriting simple values allocates nothing. Each test opens
 * a save in its own temporary folder. Values are examined in the live image, in a file opened
 * again from disk, or in the exported bytes.
 */
using System.Text.Json;

namespace Kestrel.Tests.Services.Storage;

public class SaveFileValuesTests
{
    private enum Shade
    {
        /// <summary>
        /// Starts at 1, so a default of 0 cannot pass for a stored shade.
        /// </summary>
        Light = 1,
        Dark = 2,
    }

    [Fact]
    public void Plain_values_read_back_at_once_and_from_the_written_file_and_a_list_stays_a_copy()
    {
        using var folder = new TempFolder("savefile");
        var path = Path.Combine(folder.Path, "save.json");
        var file = SaveFile.Open(path);
        var when = new DateTime(2026, 5, 4, 3, 2, 1, DateTimeKind.Utc);
        var list = new List<string> { "a" };
        file.Save("int", 7);
        // The second save under the same key replaces the first, so 8 is expected below.
        file.Save("int", 8);
        file.Save("nan", float.NaN);
        file.Save("flag", true);
        file.Save("text", "tufts <3>");
        file.Save("shade", Shade.Dark);
        file.Save("when", when);
        file.Save("list", list);
        // Changes the caller's list after saving. The stored one must still hold just "a", so Save
        // may not keep the reference.
        list.Add("b");

        file.WriteToDisk();
        // The same checks run on the live image and on a fresh one read from disk, so neither can
        // hide a fault in the other.
        foreach (var image in new[] { file, SaveFile.Open(path) })
        {
            Assert.True(image.TryLoad<int>("int", out var n) && n == 8);
            Assert.True(image.TryLoad<float>("nan", out var nan) && float.IsNaN(nan));
            Assert.True(image.TryLoad<bool>("flag", out var flag) && flag);
            Assert.True(image.TryLoad<string>("text", out var text) && text == "tufts <3>");
            Assert.True(image.TryLoad<Shade>("shade", out var shade) && shade == Shade.Dark);
            Assert.True(image.TryLoad<DateTime>("when", out var at) && at == when);
            Assert.True(image.TryLoad<List<string>>("list", out var stored));
            Assert.Equal(new[] { "a" }, stored);
            // A present key of another type throws instead of returning false.
            Assert.Throws<FormatException>(() => image.TryLoad<string>("int", out _));
        }
    }

    public static TheoryData<object> Values => new()
    {
        0.1f, 1e-7f, -3.4028235e38f, float.PositiveInfinity, 1.0 / 3.0, double.NaN, int.MinValue, long.MaxValue, false,
        "<é \"quoted\"\n>", DateTime.UnixEpoch,
    };

    /// <summary>A value is written into the file exactly as the serialiser would write it.</summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_is_written_as_the_serialiser_writes_it(object value)
    {
        using var folder = new TempFolder("savefile");
        var file = SaveFile.Open(Path.Combine(folder.Path, "save.json"));
        // The value arrives as object, so each case unboxes it and Save receives the concrete type
        // it would get from ordinary callers.
        switch (value)
        {
            case float f: file.Save("v", f); break;
            case double d: file.Save("v", d); break;
            case int i: file.Save("v", i); break;
            case long l: file.Save("v", l); break;
            case bool b: file.Save("v", b); break;
            case string t: file.Save("v", t); break;
            case DateTime at: file.Save("v", at); break;
        }

        // The exported bytes are the current image, so no write to disk is needed.
        using var written = JsonDocument.Parse(file.ExportBytes());
        var raw = written.RootElement.GetProperty("v").GetProperty("value").GetRawText();
        // Raw text is compared, not parsed values, so a different spelling of the same number also
        // fails.
        Assert.Equal(JsonSerializer.Serialize(value, value.GetType(), SaveFile.ValueOptions), raw);
    }

    [Fact]
    public void Saving_a_number_flag_or_text_again_makes_nothing()
    {
        using var folder = new TempFolder("savefile");
        var file = SaveFile.Open(Path.Combine(folder.Path, "save.json"));
        const string Text = "kept";
        // Two warm-up rounds create the keys and run each path once, keeping first-time
        // allocations out of the measurement.
        for (var warm = 0; warm < 2; warm++)
        {
            file.Save("level", warm);
            file.Save("progress", 0.5f);
            file.Save("sound", true);
            file.Save("name", Text);
        }

        // The counter covers this thread alone, so work on other threads does not disturb the
        // result. Nothing but the four saves may stand between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        file.Save("level", 12);
        file.Save("progress", 0.75f);
        file.Save("sound", false);
        file.Save("name", Text);
        var made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        // Guards against a free but useless save: the change must be flagged for writing and
        // readable.
        Assert.True(file.HasUnsavedChanges);
        Assert.True(file.TryLoad<int>("level", out var level) && level == 12);
    }
}
