using Engine;
using Kestrel;

namespace Game.Tests.Flow;

/// <summary>
/// A fresh engine world for one flow test: its own save folder, an initialised store, the shipped resources, and
/// the game's static progress forgotten as in a new process.
/// </summary>
internal sealed class FlowWorld : TempDataWorld
{
    public FlowWorld()
        : base("flow")
    {
        Begin();
    }

    public TestRemoteConfig Remote { get; private set; } = null!;

    protected override void ResetForRun(EngineLoop loop)
    {
        Remote = StartServices();
        GameResources.RegisterAll();
    }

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
}
