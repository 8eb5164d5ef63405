namespace Engine;

/// <summary>
/// A scene in the scene table, built in code. <see cref="Prepare"/> (optional) runs on a worker thread during a
/// background load and may report progress from 0 to 1; it must not touch scene objects. <see cref="Build"/> runs on
/// the main thread when the scene activates and creates its objects, receiving what Prepare returned.
/// </summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<Scene, object?> build, Func<IProgress<float>, object?>? prepare = null)
    {
        Name = name;
        Build = build;
        Prepare = prepare;
    }

    public string Name { get; }

    public Action<Scene, object?> Build { get; }

    public Func<IProgress<float>, object?>? Prepare { get; }
}
