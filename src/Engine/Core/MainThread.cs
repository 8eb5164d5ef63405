using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Hands work from other threads to the main thread. Anything posted is run at the start of a later frame,
/// before input, so completions never touch game state mid-frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly List<Action> _local = new();
    private readonly List<Action> _localRunning = new();
    private readonly object _signal = new();
    private int _waiters;

    public void Post(Action action)
    {
        _queue.Enqueue(action);
        // Only a waiting thread pays for the wake-up; posting stays a queue write otherwise.
        if (Volatile.Read(ref _waiters) == 0)
            return;
        lock (_signal)
            Monitor.PulseAll(_signal);
    }

    /// <summary>
    /// Queues work from the main thread itself for the start of the next frame, as <see cref="Post"/> does, but
    /// without the thread-safe queue: a completion whose data is already in memory pays no cross-thread cost.
    /// </summary>
    public void PostFromMainThread(Action action) => _local.Add(action);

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
    /// Blocks until something is posted (at once when work is already waiting), for a host or test that has nothing to
    /// do until another thread answers. <paramref name="guard"/> only bounds a wait for an answer that never comes.
    /// </summary>
    public bool WaitForPost(TimeSpan guard)
    {
        if (!_queue.IsEmpty || _local.Count > 0)
            return true;
        var deadline = Environment.TickCount64 + (long)guard.TotalMilliseconds;
        lock (_signal)
        {
            Interlocked.Increment(ref _waiters);
            try
            {
                while (_queue.IsEmpty)
                {
                    var left = deadline - Environment.TickCount64;
                    if (left <= 0)
                        return false;
                    Monitor.Wait(_signal, TimeSpan.FromMilliseconds(left));
                }
                return true;
            }
            finally
            {
                Interlocked.Decrement(ref _waiters);
            }
        }
    }

    /// <summary>Number of posted actions not yet run.</summary>
    public int Pending => _queue.Count + _local.Count;

    internal void Drain()
    {
        // Main-thread work first, in the order it was queued; what it queues in turn waits a frame.
        if (_local.Count > 0)
        {
            _localRunning.AddRange(_local);
            _local.Clear();
            for (var i = 0; i < _localRunning.Count; i++)
                Run(_localRunning[i]);
            _localRunning.Clear();
        }
        // Only what was queued before this frame started runs now; anything posted while draining waits a frame.
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
            Run(action);
    }

    private static void Run(Action action)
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
