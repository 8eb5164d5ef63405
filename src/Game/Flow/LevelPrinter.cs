using System.Text.Json;
using Engine;
using Kestrel;

/// <summary>
/// Prints the configuration of any level as JSON, built as a fresh run would build it: a new controller over a
/// temporary save and remote configuration from its local defaults, so the player's own progress is neither read
/// nor touched. Replaces the engine world; meant for a command-line run that prints and exits.
/// </summary>
public static class LevelPrinter
{
    private static readonly JsonSerializerOptions _printOptions = new() { WriteIndented = true };

    public static string Print(int level)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tidytufts-level-" + Guid.NewGuid().ToString("N"));
        EngineLoop.Reset(new FixedStepClock());
        Application.PersistentDataPath = folder;
        try
        {
            StartLocalServices();
            GameResources.RegisterAll();
            StorageModule.SetValue(PlayerData.CurrentLevelKey, level);

            var controller = new GameStatesController(System.Array.Empty<GameState>());
            controller.PrepareRemoteValues();
            controller.CreateLevelData();
            var data = controller.CurrentLevelData!;
            return JsonSerializer.Serialize(
                new LevelPrintout(level, data.Stages.Select(s => s.ToString()).ToArray(), data.LevelConfig.CarpetsInLevel),
                _printOptions);
        }
        finally
        {
            if (StorageModule.IsInitialized)
                StorageModule.Instance?.WaitForPendingWrites();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
        }
    }

    // The storage and a remote configuration that answers from its defaults; no network, ads or analytics.
    private static void StartLocalServices()
    {
        var root = new GameObject("Services", active: false);
        var remote = root.AddComponent<BaseRemoteConfigProvider>();
        var provider = root.AddComponent<ServiceProvider>();
        provider._utilizePreloaderScene = false;
        provider._remoteConfig = remote;
        root.SetActive(true);
    }

    private sealed record LevelPrintout(int Level, string[] Stages, CarpetConfigInfo[] CarpetsInLevel);
}
