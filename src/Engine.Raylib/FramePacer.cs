using System.Diagnostics;

namespace Engine.Desktop;

/// <summary>
/// Holds frames to a target rate against a fixed schedule of deadlines, so sleep overshoot or a slow frame is won
/// back in the next frames instead of adding up (waiting a fixed time per frame settles a few frames per second short).
/// Sleeps while more than a couple of milliseconds remain, then spins to the deadline.
/// </summary>
internal sealed class FramePacer
{
    private const double SpinSeconds = 0.002;

    /// <summary>Behind schedule by more than this, the pacer starts afresh instead of hurrying to catch up.</summary>
    private const double MaxLagSeconds = 0.25;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _deadline = -1;

    /// <summary>Waits for the next frame slot at <paramref name="targetFps"/>; 0 or less does not wait.</summary>
    public void Wait(int targetFps)
    {
        if (targetFps <= 0)
        {
            _deadline = -1;
            return;
        }
        var period = 1.0 / targetFps;
        var now = _clock.Elapsed.TotalSeconds;
        // A late frame or two is won back by not waiting; a long stall (or the first frame) starts a fresh schedule.
        _deadline = _deadline < 0 || now - _deadline > MaxLagSeconds ? now + period : _deadline + period;
        while (true)
        {
            var remaining = _deadline - _clock.Elapsed.TotalSeconds;
            if (remaining <= 0)
                return;
            if (remaining > SpinSeconds)
                Thread.Sleep(TimeSpan.FromSeconds(remaining - SpinSeconds));
            else
                Thread.SpinWait(64);
        }
    }
}
