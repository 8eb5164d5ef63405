namespace Engine;

/// <summary>
/// One reachability probe of an address. <see cref="IsDone"/> turns true only when the address answered;
/// a probe that fails or times out never completes, so pollers simply stop waiting at their own deadline.
/// </summary>
public sealed class PingProbe
{
    private readonly CancellationTokenSource _cancel = new();
    private volatile bool _done;
    private volatile bool _failed;
    private readonly object _outcome = new();

    public PingProbe(string address) => Address = address;

    public string Address { get; }

    /// <summary>True once an answer has arrived (safe to poll from any thread).</summary>
    public bool IsDone => _done;

    /// <summary>True when the probe gave up without an answer.</summary>
    public bool HasFailed => _failed;

    /// <summary>Milliseconds until the answer; -1 while none arrived.</summary>
    public int Time { get; private set; } = -1;

    public CancellationToken CancellationToken => _cancel.Token;

    /// <summary>Stops waiting for an answer and releases the probe's resources.</summary>
    public void Cancel()
    {
        if (_done || _failed)
            return;
        _failed = true;
        Signal();
        try
        {
            _cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>Records an answer; called by the pinger, possibly on another thread.</summary>
    public void Answered(int milliseconds)
    {
        if (_failed)
            return;
        Time = milliseconds;
        _done = true;
        Signal();
    }

    /// <summary>Records that no answer will come.</summary>
    public void Failed()
    {
        _failed = true;
        Signal();
    }

    /// <summary>
    /// Blocks until the probe has answered or given up; true when it has. For code that waits on another thread's probe
    /// instead of polling; <paramref name="guard"/> only bounds a wait for a pinger that never settles the probe.
    /// </summary>
    public bool WaitForOutcome(TimeSpan guard)
    {
        var deadline = Environment.TickCount64 + (long)guard.TotalMilliseconds;
        lock (_outcome)
        {
            while (!_done && !_failed)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0)
                    return false;
                Monitor.Wait(_outcome, TimeSpan.FromMilliseconds(left));
            }
            return true;
        }
    }

    private void Signal()
    {
        lock (_outcome)
            Monitor.PulseAll(_outcome);
    }
}
