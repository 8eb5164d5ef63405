namespace Engine;

/// <summary>One condition of a transition on a parameter.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);

public enum AnimatorConditionMode
{
    /// <summary>The trigger is set (it is consumed when the transition fires).</summary>
    Trigger = 0,
    BoolTrue = 1,
    BoolFalse = 2,
    FloatGreater = 3,
    FloatLess = 4,
}
