namespace Engine;

/// <summary>A state of a layer: the clip it plays (none for an empty state), its speed and its outgoing transitions.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(string name, AnimationClip? clip, float speed, string? speedParameter, int index)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        SpeedParameter = speedParameter;
        Index = index;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    /// <summary>Playback speed of the state at a multiplier of 1.</summary>
    public float Speed { get; }

    /// <summary>Float parameter that multiplies <see cref="Speed"/>; 0 freezes the pose.</summary>
    public string? SpeedParameter { get; }

    /// <summary>Seconds the state takes at speed 1 (one second for an empty state).</summary>
    public float Length => Clip?.Length ?? 1f;

    public bool IsLooping => Clip?.IsLooping ?? false;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal int Index { get; }

    public AnimatorTransition AddTransition(string destination)
    {
        var transition = new AnimatorTransition(destination);
        _transitions.Add(transition);
        return transition;
    }
}
