namespace Engine;

/// <summary>
/// A scene being built one step per frame (see <see cref="SceneDefinition.InSteps"/>). Its load reports the build
/// from 0.9 (loaded) to 1 (built). A step yielding 1 is the last: the build ends in its frame. A step that throws
/// ends the build, as a one-call build that throws does.
/// </summary>
internal sealed class SceneStepBuild
{
    private readonly IEnumerator<float> _steps;

    public SceneStepBuild(SceneLoadOperation operation, Scene scene, IEnumerable<float> steps)
    {
        Operation = operation;
        Scene = scene;
        _steps = steps.GetEnumerator();
    }

    public SceneLoadOperation Operation { get; }

    public Scene Scene { get; }

    /// <summary>Runs the next step; false once the build is over.</summary>
    public bool Step()
    {
        try
        {
            while (_steps.MoveNext())
            {
                var done = float.IsFinite(_steps.Current) ? Math.Clamp(_steps.Current, 0f, 1f) : 0f;
                Operation.Progress = MathF.Max(Operation.Progress, 0.9f + 0.1f * done);
                // After a step that says all is done, what is left runs in the same frame.
                if (done < 1f)
                    return true;
            }
        }
        catch (Exception e)
        {
            Log.Error($"SceneManager: building scene '{Operation.SceneName}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
        _steps.Dispose();
        return false;
    }
}
