using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Hands work from other threads to the main thread. Anything posted is run at the start of a later frame,
/// before input, so completions never touch game state mid-frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly object _posted = new();

    public void Post(Action action)
    {
        _queue.Enqueue(action);
        lock (_posted)
            Monitor.PulseAll(_posted);
    }

    private int _expected;

    /// <summary>Completions announced with <see cref="Expect"/> that have not run yet (web requests in flight).</summary>
    public int Expected => Volatile.Read(ref _expected);

    /// <summary>Announces a completion a worker will post later with <see cref="PostExpected"/>.</summary>
    public void Expect() => Interlocked.Increment(ref _expected);

    /// <summary>Posts the completion announced by <see cref="Expect"/>; it stops counting as expected when it runs.</summary>
    public void PostExpected(Action action) => Post(() =>
    {
        Interlocked.Decrement(ref _expected);
        action();
    });

    /// <summary>
    /// Blocks until something is waiting to run (true) or <paramref name="limit"/> has passed (false): lets a
    /// headless driver wait for a worker's completion instead of spinning frames.
    /// </summary>
    public bool WaitForPost(TimeSpan limit)
    {
        lock (_posted)
            return !_queue.IsEmpty || Monitor.Wait(_posted, limit);
    }

    /// <summary>Number of posted actions not yet run.</summary>
    public int Pending => _queue.Count;

    internal void Drain()
    {
        // Only what was queued before this frame started runs now; anything posted while draining waits a frame.
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"MainThreadQueue: a posted completion threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }
}
