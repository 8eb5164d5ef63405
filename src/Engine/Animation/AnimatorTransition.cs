namespace Engine;

/// <summary>
/// A move from one state to another: when every condition holds and, with an exit time, once the source state's
/// normalized time has reached it (1 = the end of the clip). Transitions are immediate; poses are not blended.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(string destination) => Destination = destination;

    public string Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public bool HasExitTime { get; private set; }

    /// <summary>Normalized time of the source state from which the transition may fire.</summary>
    public float ExitTime { get; private set; } = 1f;

    public AnimatorTransition OnTrigger(string trigger) => Add(new AnimatorCondition(trigger, AnimatorConditionMode.Trigger));

    public AnimatorTransition WhenBool(string parameter, bool value) =>
        Add(new AnimatorCondition(parameter, value ? AnimatorConditionMode.BoolTrue : AnimatorConditionMode.BoolFalse));

    public AnimatorTransition WhenGreater(string parameter, float threshold) =>
        Add(new AnimatorCondition(parameter, AnimatorConditionMode.FloatGreater, threshold));

    public AnimatorTransition WhenLess(string parameter, float threshold) =>
        Add(new AnimatorCondition(parameter, AnimatorConditionMode.FloatLess, threshold));

    /// <summary>Fires only once the source state has played to <paramref name="normalizedTime"/> (the clip end by default).</summary>
    public AnimatorTransition AtExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    private AnimatorTransition Add(AnimatorCondition condition)
    {
        _conditions.Add(condition);
        return this;
    }
}
