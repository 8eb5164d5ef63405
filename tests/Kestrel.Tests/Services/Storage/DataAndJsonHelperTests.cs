/*
 * Checks the two conversion helpers: objects to bytes and back, and arrays to JSON text and back,
 * including what null, a wrong target type and cut-off text give. Both tests use the small Item
 * type and call the helpers directly, without an engine world.
 */
using Engine;

namespace Kestrel.Tests.Services;

public class DataAndJsonHelperTests
{
    public sealed class Item
    {
        public string Name = "";
        public int Count;
    }

    [Fact]
    public void Objects_round_trip_through_bytes_and_another_type_is_an_invalid_cast()
    {
        var bytes = DataHelper.ObjectToByteArray(new Item { Name = "brush", Count = 2 })!;
        var back = DataHelper.ByteArrayToObject<Item>(bytes)!;
        Assert.Equal(("brush", 2), (back.Name, back.Count));

        // Null comes back as null in both directions, so only bytes that hold another type throw.
        Assert.Null(DataHelper.ObjectToByteArray<Item>(null!));
        Assert.Null(DataHelper.ByteArrayToObject<Item>(null));
        Assert.Throws<InvalidCastException>(() => DataHelper.ByteArrayToObject<List<string>>(bytes));
    }

    [Fact]
    public void Arrays_go_through_an_items_wrapper_and_bad_text_gives_null_with_an_error()
    {
        var json = JsonHelper.ToJson(new[] { new Item { Name = "a", Count = 1 }, new Item { Name = "b", Count = 2 } });
        Assert.Equal("{\"Items\":[{\"Name\":\"a\",\"Count\":1},{\"Name\":\"b\",\"Count\":2}]}", json);
        Assert.Contains("\n", JsonHelper.ToJson(new[] { 1 }, prettyPrint: true), StringComparison.Ordinal);

        var items = JsonHelper.FromJson<Item>(json)!;
        Assert.Equal(new[] { "a", "b" }, items.Select(i => i.Name));

        // The sink is attached just around the failing parse and removed in the finally block,
        // because Log keeps its sinks beyond this test.
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            Assert.Null(JsonHelper.FromJson<Item>("{\"Items\":[{\"Name\":"));
            Assert.True(sink.Contains(LogLevel.Error, "JsonHelper.FromJson<Item>"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
