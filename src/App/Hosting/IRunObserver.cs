using Engine;

namespace App.Hosting;

/// <summary>Something that follows a run from the outside: a recorder, a replayer.</summary>
internal interface IRunObserver
{
    /// <summary>The clock the run should use, or null for the host's own.</summary>
    IClock? Clock => null;

    /// <summary>The engine loop exists; the first scene is not built yet.</summary>
    void Started(EngineLoop loop);

    /// <summary>Before each frame, after the window's events were read.</summary>
    void BeforeFrame()
    {
    }

    /// <summary>After the last frame and the quit notifications; the run's outcome is final.</summary>
    void Finished();
}
