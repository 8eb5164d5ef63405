namespace Engine;

/// <summary>
/// Raw key presses for the frame: the window backend writes the keys pressed since the last frame here before input
/// runs, and scripted input (tests, replays) writes the same way, so both take the same path.
/// </summary>
public sealed class KeySource
{
    /// <summary>The keys pressed since the last frame, one bit per <see cref="Key"/> value.</summary>
    public uint PendingMask { get; private set; }

    /// <summary>Reports that a key went down (a repeat of a held key does not count).</summary>
    public void Press(Key key) => PendingMask |= Bit(key);

    /// <summary>Presses every key of a mask (a recorded frame); bits of no key are ignored.</summary>
    public void PressMask(uint mask) => PendingMask |= mask & KeyboardInput.AllKeys;

    internal void Clear() => PendingMask = 0;

    internal static uint Bit(Key key) => 1u << (int)key;
}
