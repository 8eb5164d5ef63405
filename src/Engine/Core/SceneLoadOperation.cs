namespace Engine;

/// <summary>
/// A scene loading in the background. Progress rises to 0.9 while loading; with <see cref="AllowSceneActivation"/>
/// false the load holds there, and it activates (progress 1, done) in the first frame after activation is allowed.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        SceneName = name;
    }

    public int BuildIndex { get; }

    public string SceneName { get; }

    public float Progress { get; internal set; }

    /// <summary>The scene is built a step per frame after activation, its progress climbing from 0.9 to 1 meanwhile.</summary>
    public bool BuildsInSteps { get; internal init; }

    public bool IsDone { get; internal set; }

    /// <summary>Loaded and waiting only for <see cref="AllowSceneActivation"/>.</summary>
    public bool IsReadyToActivate { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once when the scene has been activated.</summary>
    public event Action<SceneLoadOperation>? Completed;

    /// <summary>The background preparation, when the scene has one.</summary>
    internal Task? Preparation { get; set; }

    /// <summary>Blocks until the background preparation has finished (or failed); for tests that must not guess with time.</summary>
    internal bool WaitForPreparation(TimeSpan guard)
    {
        try
        {
            return Preparation?.Wait(guard) ?? true;
        }
        catch (AggregateException)
        {
            return true; // finished, by failing: the load reports it
        }
    }

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
