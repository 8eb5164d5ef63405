using System.Collections;

namespace Engine;

/// <summary>
/// Handle of a running timed sequence. Yielding it from another sequence waits for it to end.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    private Type _routineType;
    private IEnumerator _top;
    // The routines waiting on a nested one, outermost at the bottom; made only when a routine nests another.
    private Stack<IEnumerator>? _outer;

    internal Coroutine(IEnumerator routine, Behaviour? owner)
    {
        _top = routine;
        Owner = owner;
        _routineType = routine.GetType();
    }

    /// <summary>A pooled handle (<see cref="CoroutineScheduler.StartReusable"/>), returned to its pool when it ends.</summary>
    internal bool Reusable { get; init; }

    /// <summary>Makes a pooled handle run a new routine, as a new one would.</summary>
    internal void Reuse(IEnumerator routine)
    {
        _top = routine;
        _outer?.Clear();
        _routineType = routine.GetType();
        IsRunning = true;
        Kind = default;
        WaitUntilTime = 0;
        WaitTarget = null;
        LastStepFrame = -1;
    }

    /// <summary>The routine that steps next: the innermost one nested.</summary>
    internal IEnumerator Top => _top;

    internal void PushNested(IEnumerator nested)
    {
        (_outer ??= new Stack<IEnumerator>()).Push(_top);
        _top = nested;
    }

    /// <summary>Drops the ended top routine; false when it was the outermost, so the whole sequence is over.</summary>
    internal bool PopEnded()
    {
        if (_outer is not { Count: > 0 })
            return false;
        _top = _outer.Pop();
        return true;
    }

    public Behaviour? Owner { get; }

    /// <summary>True until the sequence ends, is stopped, throws, or its owner goes away.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Names the sequence in log lines; made only when one is written, so starting a sequence stays cheap.</summary>
    internal string Description => Owner is null ? $"persistent sequence {_routineType.Name}" : $"{Owner.GetType().Name}.{_routineType.Name}";

    internal WaitKind Kind { get; set; }

    internal double WaitUntilTime { get; set; }

    internal object? WaitTarget { get; set; }

    internal long LastStepFrame { get; set; } = -1;

    public void Stop() => IsRunning = false;

    internal void Finish() => IsRunning = false;

    internal enum WaitKind
    {
        NextFrame,
        GameSeconds,
        RealSeconds,
        EndOfFrame,
        FixedUpdate,
        Custom,
        OtherCoroutine,
    }
}
