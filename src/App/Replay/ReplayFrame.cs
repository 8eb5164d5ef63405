using System.Numerics;

namespace App.Replay;

/// <summary>
/// What one frame of a run took from outside: the clock's time, the calendar time, the pointer, the keys pressed and
/// the game view's size, as the input phase saw them.
/// </summary>
public struct ReplayFrame
{
    /// <summary>Seconds on the engine clock (Time.RealTimeSinceStartup of the frame).</summary>
    public double Time;

    /// <summary>The calendar time of the frame (UTC ticks) that session records read.</summary>
    public long UtcTicks;

    public Vector2 Pointer;

    public bool Pressed;

    public float Scroll;

    /// <summary>Keys pressed since the frame before, one bit per <see cref="Engine.Key"/>.</summary>
    public uint Keys;

    public int Width;

    public int Height;
}
