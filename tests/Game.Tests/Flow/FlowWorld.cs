using Engine;
using Kestrel;

namespace Game.Tests.Flow;

/// <summary>
/// A fresh engine world for one flow test: its own save folder, an initialised store, the shipped resources, and
/// the game's static progress forgotten as in a new process.
/// </summary>
internal sealed class FlowWorld : IDisposable
{
    private readonly string _folder;

    public FlowWorld()
    {
        Loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        MonoSingleton<StorageModule>.ForgetAllInstances();
        _folder = Path.Combine(Path.GetTempPath(), "tidytufts-flow-" + Guid.NewGuid().ToString("N"));
        Application.PersistentDataPath = _folder;
        Remote = StartServices();
        Haptics.Enabled = true;
        ConfigLoader.ResetForNewRun();
        PlayerData.ResetForNewRun();
        GameResources.RegisterAll();
        Log.AddSink(Sink);
    }

    public EngineLoop Loop { get; }

    public CapturingLogSink Sink { get; } = new();

    public TestRemoteConfig Remote { get; }

    /// <summary>Sets a value as if the remote configuration had fetched it.</summary>
    public void SetRemote(string key, string value) => Remote.SetFetched(key, value);

    public void CompleteFetch() => Remote.InvokeFetchComplete();

    /// <summary>Forgets everything that lives in memory only, as a restart of the game would.</summary>
    public static void RestartProcessState()
    {
        ConfigLoader.ResetForNewRun();
        PlayerData.ResetForNewRun();
    }

    // The service object as the start-up builds it, with only storage and remote configuration.
    private static TestRemoteConfig StartServices()
    {
        var root = new GameObject("Services", active: false);
        var remote = root.AddComponent<TestRemoteConfig>();
        var provider = root.AddComponent<ServiceProvider>();
        provider._utilizePreloaderScene = false;
        provider._remoteConfig = remote;
        root.SetActive(true);
        return remote;
    }

    public void Dispose()
    {
        Log.RemoveSink(Sink);
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
