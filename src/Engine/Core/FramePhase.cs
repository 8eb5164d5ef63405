namespace Engine;

/// <summary>
/// The phases of one frame, in the order <see cref="EngineLoop.RunFrame"/> runs them. Engine systems hook in at a phase.
/// </summary>
public enum FramePhase
{
    /// <summary>Completions posted from other threads (web, read-backs, SDK callbacks) are delivered first.</summary>
    MainThreadQueue = 0,

    /// <summary>
    /// Whatever moves the pointer for the frame writes it here: the window's mouse and pad, a replay, the scripted
    /// players. Nothing reads the pointer before <see cref="Input"/>.
    /// </summary>
    PointerSources = 1,

    /// <summary>Pointer events are turned into callbacks, UI first.</summary>
    Input = 2,

    /// <summary>Runs once per physics step, after FixedUpdate: the physics world steps and reports contacts.</summary>
    FixedStep = 3,

    /// <summary>After every behaviour's Update.</summary>
    Update = 4,

    /// <summary>After timed sequences resumed: tweens advance here.</summary>
    Tweens = 5,

    /// <summary>After every behaviour's LateUpdate.</summary>
    LateUpdate = 6,

    /// <summary>Cameras render (offscreen targets that gameplay reads render headless too), then the window is presented.</summary>
    Render = 7,

    /// <summary>After end-of-frame waits resumed: one-frame input flags are cleared here.</summary>
    EndOfFrame = 8,
}
