using App.Content.Sounds;
using Engine;

namespace App.Scenes;

/// <summary>The scene table of the game: the preloader first, then the main scene.</summary>
public static class GameScenes
{
    public const int PreloaderSceneIndex = 0;
    public const int MainSceneIndex = 1;

    /// <summary>Registers the scenes and content, then loads the preloader scene at the end of the first frame.</summary>
    public static void Boot()
    {
        GameResources.RegisterAll();
        GameSounds.RegisterAll();
        SceneManager.Register(new SceneDefinition("Preloader", BuildPreloader));
        SceneManager.Register(new SceneDefinition("Main", BuildMain, PrepareMain));
        SceneManager.LoadScene(PreloaderSceneIndex);
    }

    private static void BuildPreloader(Scene scene, object? prepared)
    {
        var boot = new GameObject("Boot");
        boot.AddComponent<BootLoader>();
    }

    /// <summary>Work that can run off the main thread while the preloader shows.</summary>
    private static object? PrepareMain(IProgress<float> progress)
    {
        progress.Report(1f);
        return null;
    }

    private static void BuildMain(Scene scene, object? prepared)
    {
        RoomBuilder.Build();
        _ = new GameObject("MainController");
        Log.Info("GameScenes: main scene built.");
    }
}
