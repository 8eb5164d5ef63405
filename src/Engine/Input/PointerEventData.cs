using System.Numerics;

namespace Engine;

/// <summary>One pointer event as receivers see it. Screen coordinates are pixels with (0, 0) at the bottom left.</summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this press (drag events), in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Whatever received the down event, or null.</summary>
    public object? PointerPress { get; internal set; }

    /// <summary>Whatever received the begin-drag event, or null.</summary>
    public object? PointerDrag { get; internal set; }

    /// <summary>Set by a receiver to keep the event from going further (used by event triggers).</summary>
    public bool Used { get; set; }

    public int ClickCount { get; internal set; }
}
