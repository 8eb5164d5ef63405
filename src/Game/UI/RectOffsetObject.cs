using System.Numerics;
using Engine;

/// <summary>A child of a button that shifts by <see cref="Offset"/> while the button is held.</summary>
public class RectOffsetObject
{
    public RectTransform? Object { get; set; }

    /// <summary>Added to the anchored position while the button is held.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Anchored position at rest, recorded when the button is created.</summary>
    public Vector2 StartPos { get; set; }
}
