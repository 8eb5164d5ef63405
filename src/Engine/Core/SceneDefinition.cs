namespace Engine;

/// <summary>
/// A scene in the scene table, built in code. <see cref="Prepare"/> (optional) runs on a worker thread during a
/// background load and may report progress from 0 to 1; it must not touch scene objects. <see cref="Build"/> runs on
/// the main thread when the scene activates and creates its objects, receiving what Prepare returned. A scene made
/// with <see cref="InSteps"/> is built one step per frame instead, so that no frame holds the whole build.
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

    /// <summary>The build as a sequence of steps, each yielding the fraction of the build done; null for a one-call build.</summary>
    public Func<Scene, object?, IEnumerable<float>>? BuildSteps { get; private init; }

    /// <summary>
    /// A scene whose build is a sequence of steps: a background load runs one step per frame (the same frames on
    /// every run) and finishes the load after the last. <see cref="Build"/> runs every step at once.
    /// </summary>
    public static SceneDefinition InSteps(string name, Func<Scene, object?, IEnumerable<float>> buildSteps, Func<IProgress<float>, object?>? prepare = null) =>
        new(name, (scene, prepared) => RunAll(buildSteps(scene, prepared)), prepare) { BuildSteps = buildSteps };

    private static void RunAll(IEnumerable<float> steps)
    {
        foreach (var _ in steps)
        {
        }
    }
}
