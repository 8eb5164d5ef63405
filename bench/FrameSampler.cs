using System.Diagnostics;

namespace Bench;

/// <summary>Times frames one by one after a warm-up: the median and 99th percentile, the bytes allocated per frame and how many frames allocated anything.</summary>
internal static class FrameSampler
{
    public const int WarmUpFrames = 60;

    /// <summary>
    /// Runs <see cref="WarmUpFrames"/> unmeasured frames, then <paramref name="frames"/> measured ones; before each
    /// (warm-up included, numbered from −60) <paramref name="prepare"/> runs outside the timing.
    /// </summary>
    public static (double MedianMs, double P99Ms, double BytesPerFrame, int AllocatingFrames) Measure(int frames, Action frame, Action<int>? prepare = null)
    {
        var times = new double[frames];
        var allocated = 0L;
        var allocating = 0;
        for (var i = -WarmUpFrames; i < frames; i++)
        {
            prepare?.Invoke(i);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            frame();
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i < 0)
                continue;
            times[i] = elapsed;
            allocated += bytes;
            if (bytes > 0)
                allocating++;
        }
        Array.Sort(times);
        return (times[frames / 2], times[frames * 99 / 100], (double)allocated / frames, allocating);
    }
}
