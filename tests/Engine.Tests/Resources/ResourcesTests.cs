/*
 * Checks how registered assets are found by path, listed by folder, created on demand and shared
 * between threads. The registry is static, so the first test clears it before and after, and the
 * others register under a random path that can't meet another entry.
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
        // Registered after b but expected before it, so the listing is sorted and does not follow
        // registration order.
        Engine.Resources.Register("StainsTextures/new_stains/3/a", new TextAsset("a", "1"));
        // The path starts with the same text as folder 3 but lies in folder 30, so matching by
        // bare prefix would wrongly list it.
        Engine.Resources.Register("StainsTextures/new_stains/30/x", new TextAsset("x", "no"));
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            Assert.Equal("{}", Engine.Resources.Load<TextAsset>("Config/levels_config")!.Text);
            Assert.Equal(new[] { "a", "b" }, Engine.Resources.LoadAll<TextAsset>("StainsTextures/new_stains/3/").Select(t => t.Name));
            Assert.Null(Engine.Resources.Load<TextAsset>("Config/missing"));
            Assert.Null(Engine.Resources.Load<Prefab>("Config/levels_config"));
            // One error for the missing path and one for asking for the wrong type; the successful
            // loads must log none.
            Assert.Equal(2, sink.Entries.Count(e => e.Level == LogLevel.Error));
        }
        finally
        {
            Log.RemoveSink(sink);
            Engine.Resources.Clear();
        }
    }

    [Fact]
    public void An_asset_asked_for_on_two_threads_at_once_is_made_once_and_shared()
    {
        var path = "WarmupTest/" + Guid.NewGuid().ToString("N");
        var made = 0;
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        Engine.Resources.Register(path, () =>
        {
            // Counted atomically, because a faulty load would run this on two threads at once.
            Interlocked.Increment(ref made);
            started.Set();
            release.Wait();
            return new TextAsset("once", "x");
        });
        TextAsset? fromWorker = null;
        var worker = new Thread(() => Engine.Resources.Load<TextAsset>(path));
        worker.Start();
        started.Wait();
        // The main thread asks while the worker is still making it: it waits for that one instead of making its own.
        var waiter = new Thread(() => fromWorker = Engine.Resources.Load<TextAsset>(path));
        waiter.Start();
        // Waits until the second thread is blocked; releasing earlier could let it arrive after
        // the asset is finished and prove nothing. Had it started its own creation, it would block
        // on release too, and made would be 2.
        SpinWait.SpinUntil(() => (waiter.ThreadState & ThreadState.WaitSleepJoin) != 0);
        release.Set();
        worker.Join();
        waiter.Join();

        Assert.Equal(1, made);
        Assert.Same(fromWorker, Engine.Resources.Load<TextAsset>(path));
    }

    [Fact]
    public void A_failed_creation_is_tried_again_on_the_next_load()
    {
        var path = "WarmupTest/" + Guid.NewGuid().ToString("N");
        var calls = 0;
        // Only the first call throws, so the second load succeeds only if the failure was not
        // remembered.
        Engine.Resources.Register(path, () => ++calls == 1 ? throw new InvalidOperationException("first try") : new TextAsset("second", "y"));

        Assert.Null(Engine.Resources.TryLoad<TextAsset>(path));
        Assert.Equal("second", Engine.Resources.Load<TextAsset>(path)!.Name);
        Assert.Equal(2, calls);
    }
}
