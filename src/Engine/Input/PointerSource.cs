using System.Numerics;

namespace Engine;

/// <summary>
/// Raw pointer state for the frame: the window backend writes the mouse (or touch) here before input runs, and
/// scripted input (tests, the autoplay bot) writes the same fields, so both take the same path.
/// </summary>
public sealed class PointerSource
{
    public Vector2 Position { get; set; }

    public bool Pressed { get; set; }

    /// <summary>Scroll wheel movement this frame.</summary>
    public float Scroll { get; set; }

    /// <summary>Presses the pointer at a point.</summary>
    public void Press(Vector2 position)
    {
        Position = position;
        Pressed = true;
    }

    public void MoveTo(Vector2 position) => Position = position;

    public void Release() => Pressed = false;
}
