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
        StorageModule.Initialize();
        FlowServices.Pending.Reset();
        Haptics.Enabled = true;
        ConfigLoader.ResetForNewRun();
        PlayerData.ResetForNewRun();
        GameResources.RegisterAll();
        Log.AddSink(Sink);
    }

    public EngineLoop Loop { get; }

    public CapturingLogSink Sink { get; } = new();

    public int InterstitialRequests => FlowServices.Pending.InterRequests;

    /// <summary>Sets a value as if the remote configuration had fetched it.</summary>
    public static void SetRemote(string key, string value) => FlowServices.Pending.SetRemote(key, value);

    public static void CompleteFetch() => FlowServices.Pending.RaiseFetchComplete();

    /// <summary>Forgets everything that lives in memory only, as a restart of the game would.</summary>
    public static void RestartProcessState()
    {
        ConfigLoader.ResetForNewRun();
        PlayerData.ResetForNewRun();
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
