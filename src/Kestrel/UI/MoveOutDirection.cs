namespace Kestrel.UI;

/// <summary>The screen edge a sliding element leaves toward.</summary>
public enum MoveOutDirection
{
    left = 0,
    right = 1,
    top = 2,
    bottom = 3,
}
