using Engine;

namespace Kestrel.Tests;

/// <summary>
/// A fresh engine world at 60 frames per second over its own temporary data folder, with a log sink for the
/// test; <see cref="Dispose"/> flushes the store, resets the engine and deletes the folder. Each world adds the
/// resets of the modules it uses in <see cref="ResetForRun"/> and <see cref="TearDown"/>.
/// </summary>
internal abstract class TempDataWorld : IDisposable
{
    /// <param name="folderGroup">The folder under the system temp folder that holds this kind of world's runs.</param>
    /// <param name="folder">A given data folder to use instead of a new one.</param>
    protected TempDataWorld(string folderGroup, string? folder = null)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), folderGroup, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    public EngineLoop Loop { get; private set; } = null!;

    public CapturingLogSink Sink { get; } = new();

    /// <summary>Starts a new run over the same data folder (like quitting and launching again).</summary>
    public virtual void Restart()
    {
        WaitForPendingWrites();
        StartRun();
    }

    /// <summary>Starts the first run and only then begins capturing the log.</summary>
    protected void Begin()
    {
        StartRun();
        Log.AddSink(Sink);
    }

    /// <summary>A new engine loop with the data path on <see cref="Folder"/>, then the world's own resets.</summary>
    protected void StartRun()
    {
        Loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        Application.PersistentDataPath = Folder;
        ResetForRun(Loop);
    }

    /// <summary>Resets the modules and statics this world's tests use, on the new loop.</summary>
    protected abstract void ResetForRun(EngineLoop loop);

    /// <summary>Forgets what <see cref="ResetForRun"/> set up once the engine has been reset.</summary>
    protected abstract void TearDown();

    /// <summary>Lets the store finish its background writes so the next run (or the folder's removal) sees them.</summary>
    protected static void WaitForPendingWrites()
    {
        if (StorageModule.IsInitialized)
            StorageModule.Instance!.WaitForPendingWrites();
    }

    public void Dispose()
    {
        WaitForPendingWrites();
        Log.RemoveSink(Sink);
        EngineLoop.Reset();
        TearDown();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
