/*
 * Checks work queued on EngineLoop.MainThread through PostFromMainThread and Post: it waits for
 * the next frame, runs there in the order queued here, and an exception in one item is logged
 * without stopping the rest.
 */
namespace Engine.Tests.Core;

public class MainThreadQueueTests
{
    [Fact]
    public void Work_queued_on_the_main_thread_runs_next_frame_in_order_and_what_it_queues_waits_a_frame()
    {
        var loop = EngineLoop.Reset();
        var ran = new List<string>();
        using var log = new LogCapture();
        loop.MainThread.PostFromMainThread(() => ran.Add("first"));
        loop.MainThread.PostFromMainThread(() =>
        {
            ran.Add("second");
            loop.MainThread.PostFromMainThread(() => ran.Add("queued while draining"));
            throw new InvalidOperationException("boom");
        });
        loop.MainThread.PostFromMainThread(() => ran.Add("third"));
        loop.MainThread.Post(() => ran.Add("from the thread-safe queue"));
        // Pending counts work from both methods: three items from PostFromMainThread and one from
        // Post.
        Assert.Equal(4, loop.MainThread.Pending);
        Assert.Empty(ran);

        loop.RunFrame();
        Assert.Equal(new[] { "first", "second", "third", "from the thread-safe queue" }, ran);
        Assert.True(log.Contains(LogLevel.Error, "boom"));
        // What is left is the item that the second one queued during the drain.
        Assert.Equal(1, loop.MainThread.Pending);

        loop.RunFrame();
        Assert.Equal("queued while draining", ran[^1]);
        Assert.Equal(0, loop.MainThread.Pending);
    }
}
