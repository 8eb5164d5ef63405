namespace Engine;

/// <summary>How a rotation tween given in Euler angles turns.</summary>
public enum RotateMode
{
    /// <summary>Along the shortest arc to the target orientation (never more than 180 degrees).</summary>
    Shortest = 0,

    /// <summary>Interpolates the Euler angles literally, from the current ones to the given ones (360 turns once around).</summary>
    AsGiven = 1,
}
