namespace Engine;

/// <summary>
/// Latches the keys pressed since the last frame at the start of the input phase, so every Update of the frame sees
/// the same presses, and clears them at the end of the frame.
/// </summary>
public sealed class KeyboardInput : IEngineSystem
{
    /// <summary>Every defined <see cref="Key"/> as a bit mask.</summary>
    public static readonly uint AllKeys = ComputeAllKeys();

    private uint _thisFrame;

    public static KeyboardInput Instance => EngineLoop.Current.GetSystem<KeyboardInput>();

    /// <summary>What the backend or a script writes each frame.</summary>
    public KeySource Source { get; } = new();

    /// <summary>The keys pressed this frame, one bit per <see cref="Key"/> value.</summary>
    public uint PressedThisFrameMask => _thisFrame;

    public void Install(EngineLoop loop)
    {
        loop.AddHook(FramePhase.Input, Latch, order: HookOrder.KeyLatch);
        loop.AddHook(FramePhase.EndOfFrame, Clear);
    }

    /// <summary>True in the frame a key went down.</summary>
    public bool WasPressedThisFrame(Key key) => (_thisFrame & KeySource.Bit(key)) != 0;

    private void Latch()
    {
        _thisFrame = Source.PendingMask;
        Source.Clear();
    }

    private void Clear() => _thisFrame = 0;

    private static uint ComputeAllKeys()
    {
        var mask = 0u;
        foreach (var key in Enum.GetValues<Key>())
            mask |= KeySource.Bit(key);
        return mask;
    }
}
