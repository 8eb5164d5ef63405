namespace Engine;

/// <summary>
/// Where each frame hook runs within its phase (lower first), in one place, so the order the loop relies on can be
/// read at a glance. Hooks without a band run at <see cref="Default"/>. A recorded run replays frame for frame only
/// while the bands keep their order.
/// </summary>
public static class HookOrder
{
    /// <summary>Any hook without a band of its own.</summary>
    public const int Default = 0;

    // MainThreadQueue phase.

    /// <summary>The calendar a recording samples, or a replay sets, before anything of the frame reads it.</summary>
    public const int Calendar = int.MinValue;

    /// <summary>The audio clock advances before completions from other threads are delivered.</summary>
    public const int AudioAdvance = -1000;

    // PointerSources phase: each later source writes over what an earlier one wrote.

    /// <summary>The window reads the mouse and the pad first, so any source after it wins.</summary>
    public const int WindowPointer = -1000;

    /// <summary>The random player throws its taps just before the scripted players steer.</summary>
    public const int MonkeyPointer = 99;

    /// <summary>The scripted player writes the pointer for the frame.</summary>
    public const int ScriptedPointer = 100;

    /// <summary>A replay writes the recorded pointer and keys last, so the frame reads what the recording read.</summary>
    public const int ReplayInput = 1000;

    // Input phase.

    /// <summary>A recording samples the frame's pointer and keys as they were written.</summary>
    public const int RecordInput = -10_000;

    /// <summary>The keys pressed since the last frame are latched for every update of this one.</summary>
    public const int KeyLatch = -100;

    /// <summary>The keyboard focus moves after the keys are latched and the pointer processed.</summary>
    public const int KeyboardFocus = 100;

    // Tweens phase.

    /// <summary>Animators advance after the tweens.</summary>
    public const int Animators = 100;

    // Render phase.

    /// <summary>The window's game view opens before any camera draws into it.</summary>
    public const int GameViewBegin = -1_000_000;

    /// <summary>The game view closes, with the overlays drawn, after every camera.</summary>
    public const int GameViewEnd = 1_000_000;
}
