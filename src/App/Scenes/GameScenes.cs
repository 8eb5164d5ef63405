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

    /// <summary>Where this world's main scene starts its flow, as the host booted it.</summary>
    private static MainSceneOptions MainOptions => EngineLoop.Current.FindInstance<MainSceneOptions>() ?? new MainSceneOptions();

    /// <summary>Registers the scenes and content, then loads the preloader scene at the end of the first frame.</summary>
    public static void Boot() => Boot(null);

    /// <summary>As <see cref="Boot()"/>; the options say where the main scene's flow starts (a level, a stage).</summary>
    public static void Boot(MainSceneOptions? mainOptions)
    {
        EngineLoop.Current.SetInstance(mainOptions ?? new MainSceneOptions());
        GameResources.RegisterAll();
        GameSounds.RegisterAll();
        VacuumContent.RegisterAll();
        App.Content.Objects.ObjectTemplates.PrepareAll();
        ContentWarmup.Start(ShelfRoom.PrepareTextures);
        SceneManager.Register(new SceneDefinition("Preloader", BuildPreloader));
        SceneManager.Register(SceneDefinition.InSteps("Main", BuildMain, PrepareMain));
        // The engine's own analytics stay off until consent switches them on at the end of start-up.
        AnalyticsProvider.DisableEngineAnalyticsOnStartup();
        SceneManager.LoadScene(PreloaderSceneIndex);
    }

    private static void BuildPreloader(Scene scene, object? prepared)
    {
        // The service provider starts every service, shows the preloader and loads the main scene when ready.
        using var phase = StartupTimeline.Measure("services");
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

    /// <summary>The main scene a step a frame behind the preloader, which shows its bar meanwhile.</summary>
    private static IEnumerable<float> BuildMain(Scene scene, object? prepared)
    {
        using (StartupTimeline.Measure("main scene"))
            CrossPromoDownloader.Create(KestrelSettings.Current.Section<CrossPromoSettings>(CrossPromoSettings.SectionName));
        using var steps = MainSceneBuilder.BuildSteps(MainOptions).GetEnumerator();
        while (true)
        {
            bool more;
            using (StartupTimeline.Measure("main scene"))
                more = steps.MoveNext();
            if (!more)
                break;
            yield return steps.Current;
        }
        Log.Info("GameScenes: main scene built.");
    }
}
