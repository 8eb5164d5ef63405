using Engine;
using Kestrel;

namespace TidyTufts.Tests;

/// <summary>
/// A fresh engine world at 60 frames per second over its own temporary data folder, with a log sink for the test.
/// <see cref="Dispose"/> waits for the store's pending writes, resets the engine, forgets single instances and
/// deletes the folder, so nothing of a test outlives it. A world adds the resets of the modules it uses in
/// <see cref="ResetForRun"/> and <see cref="TearDown"/>.
/// </summary>
public abstract class TempDataWorld : IDisposable
{
    /// <param name="purpose">A short word naming the folder (a leftover then tells which tests made it).</param>
    /// <param name="folder">A given data folder to use instead of a new one; it is deleted all the same.</param>
    protected TempDataWorld(string purpose, string? folder = null)
    {
        // The engine world is one per process: two at once are two tests sharing it, which fails at random far from
        // the cause. Test classes that build one belong to their assembly's one-at-a-time collection.
        if (Interlocked.Increment(ref _live) > 1)
        {
            Interlocked.Decrement(ref _live);
            throw new InvalidOperationException(
                "Another test's engine world is alive in this process: put this test class in the assembly's collection of engine-world tests.");
        }
        if (folder is null)
        {
            Folder = new TempFolder(purpose).Path;
        }
        else
        {
            Folder = folder;
            Directory.CreateDirectory(folder);
        }
    }

    /// <summary>A started world with nothing of its own to reset, for a test that sets up the modules it needs itself.</summary>
    public static TempDataWorld Start(string purpose)
    {
        var world = new PlainWorld(purpose);
        world.Begin();
        return world;
    }

    public string Folder { get; }

    private bool _disposed;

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

    /// <summary>A new engine loop without the single instances of the last, the data path on <see cref="Folder"/>, then the world's own resets.</summary>
    protected void StartRun()
    {
        Loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        // The language comes from the new data folder, or English: never from the machine running the tests.
        Languages.Environment = static _ => null;
        Application.PersistentDataPath = Folder;
        ResetForRun(Loop);
    }

    /// <summary>Resets the modules and statics this world's tests use, on the new loop.</summary>
    protected virtual void ResetForRun(EngineLoop loop)
    {
    }

    /// <summary>Forgets what <see cref="ResetForRun"/> set up once the engine has been reset.</summary>
    protected virtual void TearDown()
    {
    }

    /// <summary>Lets the store finish its background writes so the next run (or the folder's removal) sees them.</summary>
    public static void WaitForPendingWrites()
    {
        if (StorageModule.IsInitialized)
            StorageModule.Instance!.WaitForPendingWrites();
    }

    private static int _live;

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Interlocked.Decrement(ref _live);
        WaitForPendingWrites();
        Log.RemoveSink(Sink);
        EngineLoop.Reset();
        TearDown();
        TempFolder.Delete(Folder);
        GC.SuppressFinalize(this);
    }

    private sealed class PlainWorld : TempDataWorld
    {
        public PlainWorld(string purpose)
            : base(purpose)
        {
        }
    }
}
