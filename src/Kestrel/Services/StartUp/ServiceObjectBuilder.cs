using Engine;

namespace Kestrel;

/// <summary>
/// Builds the preloader scene's persistent service object: the service provider with every service it starts,
/// the ad network with its screens, and the preloader (a child object, so hiding it leaves the services running).
/// Values that a scene editor would set come from the settings file's sections.
/// </summary>
public static class ServiceObjectBuilder
{
    public const string ObjectName = "Services";
    public const string PreloaderObjectName = "Preloader";
    public const string AdsSection = "ads";
    public const string AdNetworkSection = "ad_network";
    public const string AnalyticsSection = "analytics";
    public const string GameServicesSection = "game_services";

    // The scene's own ad units on the in-game network; the "ads" section of the settings file replaces them.
    public const string SceneInterstitialUnit = "tidytufts-interstitial";
    public const string SceneRewardedUnit = "tidytufts-rewarded";
    public const string SceneBannerUnit = "tidytufts-banner";

    /// <summary>Creates the service object in <paramref name="scene"/> (the scene being built) and starts it.</summary>
    public static void BuildServiceObject(Scene scene)
    {
        if (SceneManager.ActiveScene != scene)
            Log.Warning($"ServiceObjectBuilder: {scene} is not the active scene; the service object goes to {SceneManager.ActiveScene}.");
        var settings = KestrelSettings.Current;
        EventUploader.Address = settings.Network.AnalyticsUploadUrl;

        // Built inactive so every reference is in place before the first Awake, as in an edited scene.
        var root = new GameObject(ObjectName, active: false);
        root.AddComponent<InternetChecker>();
        var cloud = root.AddComponent<CloudInitializer>();
        var analytics = root.AddComponent<AnalyticsProvider>();
        analytics._settings = settings.Section<AnalyticsSettings>(AnalyticsSection);
        var remote = root.AddComponent<RemoteConfigProvider>();
        var gameServices = root.AddComponent<GameServicesProvider>();
        gameServices._settings = settings.Section<GameServicesSettings>(GameServicesSection);
        var dateTime = root.AddComponent<DateTimeModule>();

        var manager = root.AddComponent<MediationManager>();
        manager.Simulation = settings.Section<AdNetworkSimulationSettings>(AdNetworkSection);
        foreach (var network in new[] { "NetworkTwo", "NetworkThree", "NetworkFour", "NetworkSix" })
            root.AddComponent(new MediatedNetworkConfig { NetworkName = network });
        var ads = root.AddComponent<AdsProvider>();
        ads._settings = WithSceneAdUnits(settings.Section<AdsSettings>(AdsSection));
        ads._mediationManager = manager;

        root.AddComponent<QuenbyInit>();
        var preloader = root.CreateChild(PreloaderObjectName).AddComponent<Preloader>();

        AddServiceProvider(root, preloader, cloud, analytics, remote, gameServices, dateTime, ads, utilizePreloaderScene: true);

        // Built headless too: the screens then take scripted taps like any other UI.
        manager.Presenter = CanvasAdScreenPresenter.Create();

        root.SetActive(true);
    }

    /// <summary>
    /// Adds the persistent service provider to <paramref name="root"/>, wired to the services it starts. It goes on
    /// last: its creation starts the start-up sequence, which uses all of them.
    /// </summary>
    internal static ServiceProvider AddServiceProvider(
        GameObject root,
        Preloader preloader,
        BaseCloudInitializer cloud,
        AnalyticsProvider analytics,
        BaseRemoteConfigProvider remote,
        BaseGameServicesProvider gameServices,
        DateTimeModule dateTime,
        AdsProvider ads,
        bool utilizePreloaderScene)
    {
        var provider = root.AddComponent<ServiceProvider>();
        provider._dontDestroyOnLoad = true;
        provider._utilizePreloaderScene = utilizePreloaderScene;
        provider._preloader = preloader;
        provider._cloudInitializer = cloud;
        provider._analytics = analytics;
        provider._remoteConfig = remote;
        provider._gameServices = gameServices;
        provider._dateTimeModule = dateTime;
        provider._ads = ads;
        return provider;
    }

    private static AdsSettings WithSceneAdUnits(AdsSettings settings)
    {
        if (string.IsNullOrEmpty(settings._interstitialAndroid))
            settings._interstitialAndroid = SceneInterstitialUnit;
        if (string.IsNullOrEmpty(settings._rVAndroid))
            settings._rVAndroid = SceneRewardedUnit;
        if (string.IsNullOrEmpty(settings._bannerAndroid))
            settings._bannerAndroid = SceneBannerUnit;
        return settings;
    }
}
