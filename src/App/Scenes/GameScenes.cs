using App.Content;
using App.Content.Sounds;
using Engine;
using Kestrel;

namespace App.Scenes;

/// <summary>The scene table of the game: the preloader first, then the main scene.</summary>
public static class GameScenes
{
    public const int PreloaderSceneIndex = 0;
    public const int MainSceneIndex = 1;

    /// <summary>A stage to start straight in instead of the whole game (set before <see cref="Boot()"/>).</summary>
    public sealed record StageStart(string Stage, int Level, int? Skin, string? Autoplay, int? PlayFrames = null);

    private static StageStart? _stage;

    /// <summary>Registers the scenes and content, then loads the preloader scene at the end of the first frame.</summary>
    public static void Boot() => Boot(null);

    /// <summary>As <see cref="Boot()"/>; with a stage, the main scene is that stage of one level.</summary>
    public static void Boot(StageStart? stage)
    {
        _stage = stage;
        GameResources.RegisterAll();
        GameSounds.RegisterAll();
        VacuumContent.RegisterAll();
        SceneManager.Register(new SceneDefinition("Preloader", BuildPreloader));
        SceneManager.Register(new SceneDefinition("Main", BuildMain, PrepareMain));
        var assemblies = new[] { typeof(EngineLoop).Assembly, typeof(ServiceProvider).Assembly, typeof(MainController).Assembly };
        RuntimeInitializer.Run(RuntimeInitializeLoadType.BeforeSceneLoad, assemblies);
        void AfterFirstScene(Scene scene)
        {
            SceneManager.SceneLoaded -= AfterFirstScene;
            RuntimeInitializer.Run(RuntimeInitializeLoadType.AfterSceneLoad, assemblies);
        }
        SceneManager.SceneLoaded += AfterFirstScene;
        SceneManager.LoadScene(PreloaderSceneIndex);
    }

    private static void BuildPreloader(Scene scene, object? prepared)
    {
        // The service provider starts every service, shows the preloader and loads the main scene when ready.
        ServiceObjectBuilder.BuildServiceObject(scene);
        if (ServiceProvider.Preloader is { } preloader)
            PreloaderViewBuilder.Build(preloader);
    }

    /// <summary>Work that can run off the main thread while the preloader shows.</summary>
    private static object? PrepareMain(IProgress<float> progress)
    {
        progress.Report(1f);
        return null;
    }

    private static void BuildMain(Scene scene, object? prepared)
    {
        if (_stage is { } stage)
        {
            VacuumStageScene.Build(stage.Level, stage.Skin, stage.Autoplay).QuitAfterPlayFrames = stage.PlayFrames;
            Log.Info($"GameScenes: {stage.Stage} stage scene built.");
            return;
        }
        RoomBuilder.Build();
        CrossPromoDownloader.Create(KestrelSettings.Current.Section<CrossPromoSettings>(CrossPromoSettings.SectionName));
        // Built inactive so its state list is in place before it starts the game on activation.
        var main = new GameObject("MainController", active: false);
        main.AddComponent<MainController>();
        main.SetActive(true);
        Log.Info("GameScenes: main scene built.");
    }
}
