using System.Collections;

namespace Engine;

/// <summary>
/// Runs timed sequences: a sequence runs up to its first wait when started, then is resumed by the loop when its
/// wait is over. Sequences owned by a behaviour end when the behaviour is destroyed or its object deactivated;
/// an exception ends only the sequence that threw, logged with where it ran.
/// </summary>
public sealed class CoroutineScheduler
{
    private readonly List<Coroutine> _running = new();
    private readonly Stack<Coroutine> _reusable = new();
    private bool _needsCompaction;

    public int Count => _running.Count;

    /// <summary>Starts a sequence on the persistent runner: it survives scene changes and has no owner.</summary>
    public Coroutine StartPersistent(IEnumerator routine) => Start(routine, null);

    /// <summary>
    /// Starts a persistent sequence on a handle taken from a pool, so a watch armed again and again makes nothing
    /// new. The handle goes back to the pool once the sequence has ended or been stopped, so the caller must drop it
    /// then, and nothing may wait on it.
    /// </summary>
    public Coroutine StartReusable(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Coroutine coroutine;
        if (_reusable.Count > 0)
        {
            coroutine = _reusable.Pop();
            coroutine.Reuse(routine);
        }
        else
        {
            coroutine = new Coroutine(routine, null) { Reusable = true };
        }
        _running.Add(coroutine);
        Step(coroutine);
        return coroutine;
    }

    internal Coroutine Start(IEnumerator routine, Behaviour? owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var coroutine = new Coroutine(routine, owner);
        if (owner is not null && (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy))
        {
            Log.Error($"Coroutine '{coroutine.Description}' couldn't be started because the object is inactive or destroyed.", owner);
            coroutine.Finish();
            return coroutine;
        }
        _running.Add(coroutine);
        Step(coroutine);
        return coroutine;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var c in _running)
        {
            if (ReferenceEquals(c.Owner, owner))
                c.Stop();
        }
        _needsCompaction = true;
    }

    internal void StopEverything()
    {
        foreach (var c in _running)
            c.Stop();
        _running.Clear();
    }

    /// <summary>Resumes sequences whose per-frame waits are over (next frame, seconds, conditions, other sequences).</summary>
    internal void ResumeFrame() => Resume(isEndOfFrame: false, isFixed: false);

    internal void ResumeEndOfFrame() => Resume(isEndOfFrame: true, isFixed: false);

    internal void ResumeFixed() => Resume(isEndOfFrame: false, isFixed: true);

    private void Resume(bool isEndOfFrame, bool isFixed)
    {
        var frame = Time.FrameCount;
        // Sequences started during this pass are appended and skipped by LastStepFrame.
        for (var i = 0; i < _running.Count; i++)
        {
            var c = _running[i];
            if (!c.IsRunning)
            {
                _needsCompaction = true;
                continue;
            }
            if (!IsReady(c, isEndOfFrame, isFixed, frame))
                continue;
            Step(c);
        }
        if (_needsCompaction)
            Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _running.Count; read++)
        {
            var c = _running[read];
            if (c.IsRunning)
                _running[write++] = c;
            else if (c.Reusable)
                _reusable.Push(c);
        }
        _running.RemoveRange(write, _running.Count - write);
        _needsCompaction = false;
    }

    private static bool IsReady(Coroutine c, bool isEndOfFrame, bool isFixed, long frame)
    {
        switch (c.Kind)
        {
            case Coroutine.WaitKind.EndOfFrame:
                return isEndOfFrame;
            case Coroutine.WaitKind.FixedUpdate:
                return isFixed;
        }
        if (isEndOfFrame || isFixed || c.LastStepFrame == frame)
            return false;
        return c.Kind switch
        {
            Coroutine.WaitKind.NextFrame => true,
            Coroutine.WaitKind.GameSeconds => Time.GameTime >= c.WaitUntilTime,
            Coroutine.WaitKind.RealSeconds => Time.RealTimeSinceStartup >= c.WaitUntilTime,
            Coroutine.WaitKind.Custom => !((CustomYieldInstruction)c.WaitTarget!).KeepWaiting,
            Coroutine.WaitKind.OtherCoroutine => !((Coroutine)c.WaitTarget!).IsRunning,
            _ => true,
        };
    }

    private void Step(Coroutine c)
    {
        c.LastStepFrame = Time.FrameCount;
        while (c.IsRunning)
        {
            if (c.Owner is not null && (c.Owner.IsDestroyed || !c.Owner.GameObject.ActiveInHierarchy))
            {
                c.Finish();
                break;
            }
            var top = c.Top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Coroutine '{c.Description}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}", c.Owner);
                c.Finish();
                break;
            }
            if (!moved)
            {
                if (!c.PopEnded())
                {
                    c.Finish();
                    break;
                }
                continue;
            }
            if (SetWait(c, top.Current))
                break;
        }
        if (!c.IsRunning)
            _needsCompaction = true;
    }

    /// <summary>Records what the sequence waits on; returns false when it should go on at once (a nested routine).</summary>
    private static bool SetWait(Coroutine c, object? yielded)
    {
        c.WaitTarget = null;
        switch (yielded)
        {
            case null:
                c.Kind = Coroutine.WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                c.Kind = Coroutine.WaitKind.GameSeconds;
                c.WaitUntilTime = Time.GameTime + w.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                c.Kind = Coroutine.WaitKind.RealSeconds;
                c.WaitUntilTime = Time.RealTimeSinceStartup + r.Seconds;
                return true;
            case WaitForEndOfFrame:
                c.Kind = Coroutine.WaitKind.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                c.Kind = Coroutine.WaitKind.FixedUpdate;
                return true;
            case CustomYieldInstruction custom:
                if (!custom.KeepWaiting)
                {
                    // Already satisfied: go on next frame like any other wait, never in the same step.
                    c.Kind = Coroutine.WaitKind.NextFrame;
                    return true;
                }
                c.Kind = Coroutine.WaitKind.Custom;
                c.WaitTarget = custom;
                return true;
            case Coroutine other:
                c.Kind = Coroutine.WaitKind.OtherCoroutine;
                c.WaitTarget = other;
                return true;
            case IEnumerator nested:
                c.PushNested(nested);
                return false;
            default:
                // Any other value waits one frame.
                c.Kind = Coroutine.WaitKind.NextFrame;
                return true;
        }
    }
}
