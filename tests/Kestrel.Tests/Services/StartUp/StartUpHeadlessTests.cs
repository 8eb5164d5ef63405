/*
 * Runs the real service object from the preloader scene to the main scene without a display, and
 * checks what the start leaves behind. StartGame registers the scenes, loads the first one and
 * steps the loop until the main scene is built, the preloader is hidden and the cloud events are
 * delivered. One test starts twice over the same data folder to see which values persist. The
 * other writes a settings file first and follows its values into the services.
 */
using Engine;

namespace Kestrel.Tests.Services;

public sealed class StartUpHeadlessTests : IDisposable
{
    private readonly StartUpTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Counts how often the main scene was built, so a start that loads it twice is noticed.
    /// </summary>
    private int _mainBuilt;

    private void RegisterScenes()
    {
        // Registration order gives the scene index, so the preloader must come first for
        // LoadScene(0) to reach it.
        SceneManager.Register(new SceneDefinition("Preloader", static (scene, _) => ServiceObjectBuilder.BuildServiceObject(scene)));
        SceneManager.Register(new SceneDefinition("Main", (_, _) =>
        {
            _mainBuilt++;
            _ = new GameObject("MainController");
        }));
    }

    private void StartGame()
    {
        RegisterScenes();
        SceneManager.LoadScene(0);
        _world.Loop.RunFrame();
        Assert.NotNull(ServiceProvider.Instance);
        // Waits at most 900 frames. The pattern also covers a preloader that is still null, which
        // counts as not finished.
        _world.Loop.RunUntil(() => _mainBuilt > 0 && ServiceProvider.Preloader is { } p && !p.GameObject.ActiveSelf, 60 * 15);
        // The cloud layer answers in a later frame; the events queued until then are delivered once it is ready.
        _world.Loop.RunUntilArrived(() => ServiceProvider.CloudInitializer!.CloudIsReady && ServiceProvider.Analytics!.CloudPendingCount == 0,
            "the cloud layer's readiness");
        _world.Loop.RunFrames(2);
    }

    [Fact]
    public void HeadlessStartReachesTheMainSceneAndLaterStartsFindTheStoredValues()
    {
        StartGame();

        Assert.Equal(1, _mainBuilt);
        Assert.Equal("Main", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("MainController"));
        Assert.True(ServiceProvider.Ads!.IsInitialized);
        Assert.True(ServiceProvider.CloudInitializer!.CloudIsReady);
        Assert.True(ServiceProvider.RemoteConfig!.FetchCompleted);
        Assert.Same(SceneManager.PersistentScene, ServiceProvider.Instance!.GameObject.Scene);

        var names = _world.CloudEventNames();
        // Events raised before the cloud was ready are queued, and must still be delivered in the
        // order they were raised.
        Assert.Equal("loading_started", names[0]);
        Assert.Contains("remote_config_fetch_complete", names);
        var finished = _world.LastCloudEvent("loading_finished")!.Value.GetProperty("parameters");
        // Event parameters are stored as text, so the number is parsed with the invariant culture
        // whatever the machine's locale.
        Assert.True(float.Parse(finished.GetProperty("seconds").GetString()!, System.Globalization.CultureInfo.InvariantCulture) > 0f);
        Assert.Equal("True", finished.GetProperty("remote_config_fetch_completed").GetString());
        // The fallback is 0, so any other value proves that a time was stored.
        var firstOpen = StorageModule.GetValue<long>(ServiceProvider.CustomFirstOpenTimeKey, 0);
        Assert.NotEqual(0, firstOpen);

        // Quit and start again over the same data folder.
        _world.Loop.SendApplicationQuit();
        // The folder survives the restart, but the count of main scenes is this test's own and has
        // to be reset by hand.
        _world.Restart();
        _mainBuilt = 0;
        StartGame();

        Assert.Equal(1, _mainBuilt);
        Assert.Equal(firstOpen, StorageModule.GetValue<long>(ServiceProvider.CustomFirstOpenTimeKey, 0));
        Assert.True(StorageModule.HasKey(GlobalConstants.FirstOpenForAB));
        // The event log spans both starts, one loading_finished from each, while the publisher SDK
        // marker stays at 1.
        Assert.Equal(2, _world.CloudEventNames().Count(n => n == "loading_finished"));
        Assert.Equal(1, EngineSettings.GetInt(QuenbyInit.InitializedSettingKey));
    }

    [Fact]
    public void SettingsFileSectionsReachTheServices()
    {
        // The file must be in place before Reload, and both must come before StartGame, because
        // the services take their settings while they are built.
        File.WriteAllText(Path.Combine(_world.Folder, KestrelSettings.FileName), """
            {
              "ads": { "interstitialAndroid": "house-inter", "bannerDisabled": true },
              "ad_network": { "loadFailureRate": 1.0, "loadLatencySeconds": 0.1 },
              "analytics": { "gdprConsentEnabled": true },
              "game_services": { "authenticateOnStart": true }
            }
            """);
        KestrelSettings.Reload();

        StartGame();
        // One second is ample for a load that takes 0.1 s to be answered.
        _world.RunSeconds(1);

        var ads = ServiceProvider.Ads!;
        Assert.Equal("house-inter", ads._settings.InterAdUnitID);
        // The file gives no rewarded unit, so the scene's own value must remain beside the
        // overridden interstitial one.
        Assert.Equal(ServiceObjectBuilder.SceneRewardedUnit, ads._settings.RVAdUnitID);
        Assert.Null(ads._mediationManager!.Sdk.Banner);
        // A failure rate of 1.0 makes every load fail, hence no rewarded video and the NO_FILL
        // message.
        Assert.False(ads.RVAvailable);
        Assert.True(_world.Sink.Contains("RV Failed To Load, error code: NO_FILL"));
        Assert.True(ServiceProvider.Instance!.GdprConsentEnabled);
        Assert.True(((GameServicesProvider)ServiceProvider.GameServices!).Leaderboards.IsAuthenticated);
        KestrelSettings.Reload();
    }
}
