using System.Diagnostics;

namespace Engine;

/// <summary>
/// One reachability probe of an address. <see cref="IsDone"/> turns true only when the address answered;
/// a probe that fails or passes its deadline never completes, so pollers simply stop waiting at their own deadline.
/// A pinger may hand the same probe out again for a later round once this round is settled: a round is settled by
/// an answer, a failure, a cancel or its deadline, and an answer meant for an earlier round is ignored.
/// </summary>
public sealed class PingProbe
{
    private const long Pending = 0;
    private const long Answer = 1;
    private const long Failure = 2;
    private const long StatusMask = 3;

    // (round << 2) | status, changed only by compare-and-swap so a late answer of an old round cannot land on a new one.
    private long _state;
    private long _deadline = long.MaxValue;
    private int _time = -1;
    private CancellationTokenSource? _cancel;
    private readonly object _outcome = new();

    /// <summary>A probe that waits until it is told its outcome.</summary>
    public PingProbe(string address) => Address = address;

    /// <summary>A probe that gives up by itself once <paramref name="timeout"/> has passed.</summary>
    public PingProbe(string address, TimeSpan timeout)
        : this(address) => Volatile.Write(ref _deadline, DeadlineAfter(timeout));

    public string Address { get; }

    /// <summary>True once an answer has arrived (safe to poll from any thread).</summary>
    public bool IsDone => (Volatile.Read(ref _state) & StatusMask) == Answer;

    /// <summary>True when the probe gave up without an answer: it failed, was cancelled or passed its deadline.</summary>
    public bool HasFailed
    {
        get
        {
            var status = Volatile.Read(ref _state) & StatusMask;
            return status == Failure || (status == Pending && Stopwatch.GetTimestamp() >= Volatile.Read(ref _deadline));
        }
    }

    /// <summary>Milliseconds until the answer; -1 while none arrived.</summary>
    public int Time => Volatile.Read(ref _time);

    /// <summary>Cancelled when the probe is; created on first use, as only some pingers need one.</summary>
    public CancellationToken CancellationToken
    {
        get
        {
            if (_cancel is null)
            {
                if ((Volatile.Read(ref _state) & StatusMask) != Pending)
                    return new CancellationToken(canceled: true);
                _cancel = new CancellationTokenSource();
            }
            return _cancel.Token;
        }
    }

    /// <summary>Stops waiting for an answer and releases the probe's resources.</summary>
    public void Cancel()
    {
        if (!Settle(Volatile.Read(ref _state) >> 2, Failure))
            return;
        try
        {
            _cancel?.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>Records an answer; called by the pinger, possibly on another thread.</summary>
    public void Answered(int milliseconds) => Answered(Volatile.Read(ref _state) >> 2, milliseconds);

    /// <summary>Records that no answer will come.</summary>
    public void Failed() => Settle(Volatile.Read(ref _state) >> 2, Failure);

    /// <summary>
    /// Blocks until the probe has answered or given up; true when it has. For code that waits on another thread's probe
    /// instead of polling; <paramref name="guard"/> only bounds a wait for a pinger that never settles the probe.
    /// </summary>
    public bool WaitForOutcome(TimeSpan guard)
    {
        var deadline = Environment.TickCount64 + (long)guard.TotalMilliseconds;
        lock (_outcome)
        {
            while (!IsDone && !HasFailed)
            {
                var left = Math.Min(deadline - Environment.TickCount64, MillisecondsToDeadline());
                if (left <= 0)
                    return IsDone || HasFailed;
                Monitor.Wait(_outcome, TimeSpan.FromMilliseconds(left));
            }
            return true;
        }
    }

    /// <summary>
    /// Starts a new round that gives up after <paramref name="timeout"/>; returns its number for
    /// <see cref="Answered(long, int)"/>. Only for pingers that keep one probe per address.
    /// </summary>
    internal long Rearm(TimeSpan timeout)
    {
        var round = (Volatile.Read(ref _state) >> 2) + 1;
        if (_cancel is not null && _cancel.IsCancellationRequested)
        {
            _cancel.Dispose();
            _cancel = null;
        }
        Volatile.Write(ref _time, -1);
        Volatile.Write(ref _deadline, DeadlineAfter(timeout));
        Volatile.Write(ref _state, round << 2);
        return round;
    }

    /// <summary>True when the probe settles by itself at the latest at its deadline, so waiting on it always ends.</summary>
    public bool HasDeadline => Volatile.Read(ref _deadline) != long.MaxValue;

    /// <summary>The round now running (or last run).</summary>
    internal long Round => Volatile.Read(ref _state) >> 2;

    /// <summary>True while the current round waits for its outcome.</summary>
    internal bool IsPending => !IsDone && !HasFailed;

    /// <summary>Records an answer for <paramref name="round"/>; ignored when that round is over or past its deadline.</summary>
    internal void Answered(long round, int milliseconds)
    {
        if (Stopwatch.GetTimestamp() >= Volatile.Read(ref _deadline))
        {
            Settle(round, Failure);
            return;
        }
        if ((Volatile.Read(ref _state) >> 2) != round || (Volatile.Read(ref _state) & StatusMask) != Pending)
            return;
        // Written before the outcome is published, so whoever sees the answer also sees its time.
        Volatile.Write(ref _time, milliseconds);
        Settle(round, Answer);
    }

    private bool Settle(long round, long status)
    {
        var pending = round << 2;
        if (Interlocked.CompareExchange(ref _state, pending | status, pending) != pending)
            return false;
        lock (_outcome)
            Monitor.PulseAll(_outcome);
        return true;
    }

    private static long DeadlineAfter(TimeSpan timeout)
    {
        var ticks = timeout <= TimeSpan.Zero ? 0 : (long)Math.Min(timeout.TotalSeconds * Stopwatch.Frequency, long.MaxValue / 4);
        return Stopwatch.GetTimestamp() + ticks;
    }

    private long MillisecondsToDeadline()
    {
        var deadline = Volatile.Read(ref _deadline);
        if (deadline == long.MaxValue)
            return long.MaxValue;
        return (deadline - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency + 1;
    }
}
