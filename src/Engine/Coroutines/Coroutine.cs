using System.Collections;

namespace Engine;

/// <summary>
/// Handle of a running timed sequence. Yielding it from another sequence waits for it to end.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();
    private readonly Type _routineType;

    internal Coroutine(IEnumerator routine, Behaviour? owner)
    {
        Stack.Push(routine);
        Owner = owner;
        _routineType = routine.GetType();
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
