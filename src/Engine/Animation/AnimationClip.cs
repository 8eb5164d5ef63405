namespace Engine;

/// <summary>
/// A clip defined in code: a pose function over normalized time (0 at the start, 1 at the end) applied to the
/// animated object, a length in seconds, and optional events fired when playback passes a point of the clip.
/// </summary>
public sealed class AnimationClip
{
    private readonly Action<GameObject, float> _sample;
    private readonly List<AnimationEvent> _events = new();

    /// <param name="name">Clip name, for state info and logs.</param>
    /// <param name="length">Seconds at speed 1; at least one millisecond.</param>
    /// <param name="sample">Applies the pose at a normalized time in [0, 1] to the animated root.</param>
    /// <param name="isLooping">Whether playback wraps around at the end instead of holding the last pose.</param>
    public AnimationClip(string name, float length, Action<GameObject, float> sample, bool isLooping = false)
    {
        ArgumentNullException.ThrowIfNull(sample);
        Name = name;
        Length = float.IsFinite(length) && length > 0.001f ? length : 0.001f;
        _sample = sample;
        IsLooping = isLooping;
    }

    public string Name { get; }

    public float Length { get; }

    public bool IsLooping { get; }

    internal IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Calls <paramref name="callback"/> whenever playback passes <paramref name="normalizedTime"/> (0..1).</summary>
    public AnimationClip AddEvent(float normalizedTime, Action<GameObject> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _events.Add(new AnimationEvent(Math.Clamp(normalizedTime, 0f, 1f), callback));
        _events.Sort(static (a, b) => a.NormalizedTime.CompareTo(b.NormalizedTime));
        return this;
    }

    /// <summary>Applies the pose at a normalized time, clamped to [0, 1].</summary>
    public void Sample(GameObject root, float normalizedTime) => _sample(root, Math.Clamp(normalizedTime, 0f, 1f));

    internal readonly record struct AnimationEvent(float NormalizedTime, Action<GameObject> Callback);
}
