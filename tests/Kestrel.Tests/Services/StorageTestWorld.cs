using Engine;

namespace Kestrel.Tests.Services;

/// <summary>A fresh engine world with its own empty data folder, for tests that use the store.</summary>
internal sealed class StorageTestWorld : IDisposable
{
    public StorageTestWorld(string? folder = null)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "kestrel-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Loop = NewWorld(Folder);
        Log.AddSink(Sink);
    }

    public string Folder { get; }

    public EngineLoop Loop { get; private set; }

    public CapturingLogSink Sink { get; } = new();

    public string SavePath => Path.Combine(Folder, GlobalConstants.LocalSaveFilePath);

    public string BackupPath => SavePath + SaveFile.BackupSuffix;

    public StorageModule Store => StorageModule.Instance!;

    /// <summary>Starts a new run over the same data folder (like quitting and launching again).</summary>
    public void Restart()
    {
        if (StorageModule.IsInitialized)
            Store.WaitForPendingWrites();
        Loop = NewWorld(Folder);
    }

    /// <summary>Runs frames until the given real seconds have passed on the fixed clock.</summary>
    public void RunSeconds(double seconds) => Loop.RunFrames((int)Math.Ceiling(seconds * 60) + 1);

    private static EngineLoop NewWorld(string folder)
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        MonoSingleton<StorageModule>.ForgetAllInstances();
        SystemClock.Current = null!;
        Application.PersistentDataPath = folder;
        return loop;
    }

    public void Dispose()
    {
        if (StorageModule.IsInitialized)
            Store.WaitForPendingWrites();
        Log.RemoveSink(Sink);
        EngineLoop.Reset();
        MonoSingleton<StorageModule>.ForgetAllInstances();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
