using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Holds frames to a target rate against a fixed schedule of deadlines, so sleep overshoot or a slow frame is won
/// back in the next frames instead of adding up (waiting a fixed time per frame settles a few frames per second short).
/// Sleeps until just before the deadline, then spins the last moment. On Linux the sleep is to the microsecond; a
/// whole-millisecond sleep would leave up to three milliseconds a frame to spin, a sixth of a core at 60 fps.
/// </summary>
internal sealed partial class FramePacer
{
    private const double SpinSeconds = 0.0002;
    private const double CoarseSpinSeconds = 0.002;

    /// <summary>Behind schedule by more than this, the pacer starts afresh instead of hurrying to catch up.</summary>
    private const double MaxLagSeconds = 0.25;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _deadline = -1;
    private static bool _fineSleep = OperatingSystem.IsLinux();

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
            var spin = _fineSleep ? SpinSeconds : CoarseSpinSeconds;
            if (remaining <= spin)
                Thread.SpinWait(64);
            else if (!_fineSleep || !TrySleepFine(remaining - spin))
                Thread.Sleep(TimeSpan.FromMilliseconds(Math.Max(1, Math.Floor((remaining - CoarseSpinSeconds) * 1000))));
        }
    }

    private static bool TrySleepFine(double seconds)
    {
        var whole = Math.Floor(seconds);
        var request = new TimeSpec { Seconds = (long)whole, Nanoseconds = (long)((seconds - whole) * 1e9) };
        try
        {
            // Woken early by a signal it returns -1; the loop sleeps again for what is left.
            NanoSleep(in request, IntPtr.Zero);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _fineSleep = false;
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "nanosleep")]
    private static partial int NanoSleep(in TimeSpec request, IntPtr remaining);
}
