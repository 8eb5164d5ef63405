using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Hands work from other threads to the main thread. Anything posted is run at the start of a later frame,
/// before input, so completions never touch game state mid-frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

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
