/*
 * Exercises lookup by path and by folder in the static resource registry, which is cleared before
 * and after so that entries don't leak between tests.
 */
namespace Engine.Tests.Resources;

public class ResourcesTests
{
    [Fact]
    public void Load_by_path_folder_listing_and_missing_paths()
    {
        Engine.Resources.Clear();
        Engine.Resources.Register("Config/levels_config", new TextAsset("levels_config", "{}"));
        Engine.Resources.Register("StainsTextures/new_stains/3/b", new TextAsset("b", "2"));
        Engine.Resources.Register("StainsTextures/new_stains/3/a", new TextAsset("a", "1"));
        // Folder "30" begins with the same text as "3", so a plain prefix match without the
        // separator would wrongly list x.
        Engine.Resources.Register("StainsTextures/new_stains/30/x", new TextAsset("x", "no"));
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            Assert.Equal("{}", Engine.Resources.Load<TextAsset>("Config/levels_config")!.Text);
            Assert.Equal(new[] { "a", "b" }, Engine.Resources.LoadAll<TextAsset>("StainsTextures/new_stains/3/").Select(t => t.Name));
            Assert.Null(Engine.Resources.Load<TextAsset>("Config/missing"));
            Assert.Null(Engine.Resources.Load<Prefab>("Config/levels_config"));
            // The missing path and the wrong type log one error each; the successful loads add
            // none.
            Assert.Equal(2, sink.Entries.Count(e => e.Level == LogLevel.Error));
        }
        finally
        {
            Log.RemoveSink(sink);
            Engine.Resources.Clear();
        }
    }
}
