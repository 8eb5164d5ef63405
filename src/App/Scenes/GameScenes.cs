using App.Content;
using App.Content.Carpets;
using App.Content.Sounds;
using App.Content.Stains;
using App.Content.Ui;
using Engine;
using Kestrel;

namespace App.Scenes;

/// <summary>The scene table of the game: the preloader first, then the main scene.</summary>
public static class GameScenes
{
    public const int PreloaderSceneIndex = 0;
    public const int MainSceneIndex = 1;

    private static MainSceneOptions _mainOptions = new();

    /// <summary>Registers the scenes and content, then loads the preloader scene at the end of the first frame.</summary>
    public static void Boot() => Boot(null);

    /// <summary>As <see cref="Boot()"/>; the options say where the main scene's flow starts (a level, a stage).</summary>
    public static void Boot(MainSceneOptions? mainOptions)
    {
        _mainOptions = mainOptions ?? new MainSceneOptions();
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

    private static void PrepareCarpetTextures()
    {
        try
        {
            CarpetTemplates.PrepareTextures();
            StainTextures.PrepareAll();
            // The skins' portraits of the finish screen's bar, the first of which shows after the second level.
            SkinIcons.PaintAll();
        }
        catch (Exception e)
        {
            // The same failure then meets the first carpet of that shape, which reports it as usual.
            Log.Warning($"GameScenes: the carpets', stains' or skins' pictures could not be prepared ahead ({e.Message}).");
        }
    }

    private static void BuildMain(Scene scene, object? prepared)
    {
        CrossPromoDownloader.Create(KestrelSettings.Current.Section<CrossPromoSettings>(CrossPromoSettings.SectionName));
        // The carpets' rug pictures are generated beside the game while the home screen is up, so that the first
        // carpet of each shape arrives without a pause. A carpet asked for before its pictures are done waits for
        // them, so a run plays the same frame by frame whatever the machine.
        Task.Run(PrepareCarpetTextures);
        MainSceneBuilder.Build(_mainOptions);
        Log.Info("GameScenes: main scene built.");
    }
}
