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
        Engine.Resources.Register("StainsTextures/new_stains/30/x", new TextAsset("x", "no"));
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            Assert.Equal("{}", Engine.Resources.Load<TextAsset>("Config/levels_config")!.Text);
            Assert.Equal(new[] { "a", "b" }, Engine.Resources.LoadAll<TextAsset>("StainsTextures/new_stains/3/").Select(t => t.Name));
            Assert.Null(Engine.Resources.Load<TextAsset>("Config/missing"));
            Assert.Null(Engine.Resources.Load<Prefab>("Config/levels_config"));
            Assert.Equal(2, sink.Entries.Count(e => e.Level == LogLevel.Error));
        }
        finally
        {
            Log.RemoveSink(sink);
            Engine.Resources.Clear();
        }
    }

    [Fact]
    public async Task An_asset_made_twice_at_once_is_the_first_one_stored_for_everyone()
    {
        Engine.Resources.Clear();
        using var aheadStarted = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var made = 0;
        Engine.Resources.Register("Pictures/shared", () =>
        {
            var n = Interlocked.Increment(ref made);
            if (n == 1)
            {
                // The thread making it ahead is slow: the main thread asks meanwhile and makes its own.
                aheadStarted.Set();
                release.Wait();
            }
            return new TextAsset("shared", n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        });
        try
        {
            var ahead = Task.Run(() => Engine.Resources.Load<TextAsset>("Pictures/shared"));
            Assert.True(aheadStarted.Wait(TimeSpan.FromSeconds(30)), "the asset was never made ahead");
            var mine = Engine.Resources.Load<TextAsset>("Pictures/shared");
            release.Set();
            var theirs = await ahead;

            Assert.Equal("2", mine!.Text);
            Assert.Same(mine, theirs);
            Assert.Same(mine, Engine.Resources.Load<TextAsset>("Pictures/shared"));
        }
        finally
        {
            release.Set();
            Engine.Resources.Clear();
        }
    }
}
