namespace Engine;

/// <summary>How a rigid body's moves are checked against what they pass.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Once per physics step; a kinematic body that jumps far within one step is placed there.</summary>
    Discrete = 0,

    /// <summary>
    /// A kinematic body's long moves within one step are swept in short slices, so it pushes what lies on its way
    /// instead of jumping through it (a cleaner dragged fast).
    /// </summary>
    Continuous = 1,
}
