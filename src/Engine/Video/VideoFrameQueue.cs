namespace Engine;

/// <summary>
/// A small blocking queue of frame buffers between the decoder's worker and the main thread. Waits use the
/// monitor, so taking and handing back frames allocates nothing, whether or not a caller has to wait.
/// </summary>
internal sealed class VideoFrameQueue
{
    private readonly Queue<VideoFrame> _frames;
    private readonly object _lock = new();
    private bool _completed;

    public VideoFrameQueue(int capacity) => _frames = new Queue<VideoFrame>(capacity);

    /// <summary>Completed and drained: nothing is waiting and nothing more will come.</summary>
    public bool IsFinished
    {
        get
        {
            lock (_lock)
                return _completed && _frames.Count == 0;
        }
    }

    public void Add(VideoFrame frame)
    {
        lock (_lock)
        {
            if (_completed)
                return;
            _frames.Enqueue(frame);
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Takes the oldest frame, waiting up to <paramref name="waitMilliseconds"/> (0: only look) while the queue is open.</summary>
    public bool TryTake(out VideoFrame frame, int waitMilliseconds)
    {
        lock (_lock)
        {
            if (_frames.Count == 0 && !_completed && waitMilliseconds > 0)
            {
                var deadline = Environment.TickCount64 + waitMilliseconds;
                while (_frames.Count == 0 && !_completed)
                {
                    var left = deadline - Environment.TickCount64;
                    if (left <= 0 || !Monitor.Wait(_lock, (int)left))
                        break;
                }
            }
            return _frames.TryDequeue(out frame!);
        }
    }

    /// <summary>Takes the oldest frame, waiting until there is one; false once the queue is completed or the token fires.</summary>
    public bool TakeOrStop(out VideoFrame frame, CancellationToken token)
    {
        lock (_lock)
        {
            while (_frames.Count == 0 && !_completed && !token.IsCancellationRequested)
                Monitor.Wait(_lock, 50);
            return _frames.TryDequeue(out frame!);
        }
    }

    /// <summary>No more frames: waiting takers return; frames still queued can be taken.</summary>
    public void Complete()
    {
        lock (_lock)
        {
            _completed = true;
            Monitor.PulseAll(_lock);
        }
    }
}
