namespace Engine;

/// <summary>How a looping tween or sequence goes on after each cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle starts again from the start value.</summary>
    Restart = 0,

    /// <summary>Odd cycles play backwards, so an even loop count ends where it started.</summary>
    Yoyo = 1,

    /// <summary>Every cycle continues from where the last ended, adding the same change again (sequences restart).</summary>
    Incremental = 2,
}
