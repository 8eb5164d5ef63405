/*
 * Builds the complete service object for the start-up tests, with the slow outside answers
 * replaced by doubles that a test triggers by hand. The constructor registers both scenes, adds
 * and wires the services on an inactive object and hands them to ServiceObjectBuilder. Start then
 * activates that object, which sets the sequence going. The doubles write to one shared Journal,
 * so a test can read the order in which services were initialised, while Progress and Snapshots
 * collect what the preloader reported.
 */
using Engine;

namespace Kestrel.Tests.Services;

/// <summary>A cloud initialiser that answers only when the test says so.</summary>
internal sealed class ManualCloudInitializer : BaseCloudInitializer
{
    public List<string>? Journal { get; set; }

    /// <summary>
    /// Records the call and leaves the status alone, so the start-up sequence stays waiting until
    /// Succeed or Fail is called.
    /// </summary>
    public override void Init() => Journal?.Add("cloud");

    public void Succeed()
    {
        // The state is set before the event is raised, so a listener that checks readiness inside
        // its handler already sees it.
        ForceSetInitialized();
        InvokeCloudInitializationFinished(true);
    }

    /// <summary>As the real initialiser fails: the status becomes Error, then the event reports it.</summary>
    public void Fail()
    {
        SetStatus(CloudInitializationStatus.Error);
        InvokeCloudInitializationFinished(false);
    }
}

/// <summary>A remote configuration whose fetch completes only when the test says so.</summary>
internal sealed class ManualRemoteConfig : BaseRemoteConfigProvider
{
    public List<string>? Journal { get; set; }

    public override void Init() => Journal?.Add("remote");

    public void Complete() => InvokeFetchComplete();
}

internal sealed class JournalingGameServices : GameServicesProvider
{
    public List<string>? Journal { get; set; }

    public override void Init()
    {
        // The entry is written before the base call and notes whether storage was ready at that
        // moment, which lets a test check the order of the two.
        Journal?.Add(StorageModule.IsInitialized ? "games(storage ready)" : "games");
        base.Init();
    }
}

/// <summary>
/// The persistent service object with every service, over a two-scene table (preloader, main), with a cloud
/// initialiser and a remote configuration the test answers by hand.
/// </summary>
internal sealed class StartUpRig
{
    /// <summary>
    /// With mainSceneSteps at 0 the main scene is built in one go; a positive number spreads it
    /// over that many steps. A null gdprApplies is handed to the ad simulation as it is.
    /// </summary>
    public StartUpRig(StartUpTestWorld world, bool utilizePreloaderScene = true, bool consentEnabled = false, bool? gdprApplies = false, int mainSceneSteps = 0)
    {
        World = world;
        SceneManager.Register(new SceneDefinition("Preloader", static (_, _) => { }));
        void BuildMain()
        {
            MainSceneBuilt++;
            MainSceneBuiltAt = Time.RealTimeSinceStartup;
            _ = new GameObject("MainMarker");
        }
        // For 4 steps this yields 0.25, 0.5 and 0.75, creating one MainStep object before each,
        // and the fourth advance runs BuildMain. With 1 step the loop is skipped and BuildMain
        // runs straight away.
        IEnumerable<float> BuildMainInSteps(Scene scene, object? prepared)
        {
            for (var i = 1; i < mainSceneSteps; i++)
            {
                _ = new GameObject($"MainStep {i}");
                yield return i / (float)mainSceneSteps;
            }
            BuildMain();
        }
        SceneManager.Register(mainSceneSteps > 0 ? SceneDefinition.InSteps("Main", BuildMainInSteps) : new SceneDefinition("Main", (_, _) => BuildMain()));

        // Created inactive so that the journals, settings and references below are in place before
        // any component starts.
        Root = new GameObject("Services", active: false);
        Cloud = Root.AddComponent<ManualCloudInitializer>();
        Cloud.Journal = Journal;
        Analytics = Root.AddComponent<AnalyticsProvider>();
        Analytics._settings._gdprConsentEnabled = consentEnabled;
        Remote = Root.AddComponent<ManualRemoteConfig>();
        Remote.Journal = Journal;
        GameServices = Root.AddComponent<JournalingGameServices>();
        GameServices.Journal = Journal;
        DateTime = Root.AddComponent<DateTimeModule>();
        Manager = Root.AddComponent<MediationManager>();
        // The short latencies let the simulated ad network answer within a few dozen frames.
        Manager.Simulation = new AdNetworkSimulationSettings { InitLatencySeconds = 0.2f, LoadLatencySeconds = 0.3f, GdprApplies = gdprApplies };
        Ads = Root.AddComponent<AdsProvider>();
        Ads._mediationManager = Manager;
        Ads._settings = new AdsSettings { _interstitialAndroid = "inter-unit", _rVAndroid = "rv-unit", _bannerAndroid = "banner-unit" };
        Root.AddComponent<InternetChecker>();
        Preloader = Root.CreateChild("Preloader").AddComponent<Preloader>();
        // Subscribed before activation, because the first report arrives during Start. The load
        // progress counts as 0 while no load operation exists.
        Preloader.ProgressChanged += p =>
        {
            Progress.Add(p);
            Snapshots.Add((p, Preloader.SceneActivationUnlocked, Preloader.LoadOperation?.Progress ?? 0f));
        };
        Provider = ServiceObjectBuilder.AddServiceProvider(
            Root, Preloader, Cloud, Analytics, Remote, GameServices, DateTime, Ads, utilizePreloaderScene);
    }

    public StartUpTestWorld World { get; }

    public List<string> Journal { get; } = new();

    public List<float> Progress { get; } = new();

    /// <summary>Each progress report with what the preloader knew at that moment.</summary>
    public List<(float Progress, bool Unlocked, float LoadProgress)> Snapshots { get; } = new();

    public GameObject Root { get; }

    public ManualCloudInitializer Cloud { get; }

    public AnalyticsProvider Analytics { get; }

    public ManualRemoteConfig Remote { get; }

    public JournalingGameServices GameServices { get; }

    public DateTimeModule DateTime { get; }

    public MediationManager Manager { get; }

    public AdsProvider Ads { get; }

    public Preloader Preloader { get; }

    public ServiceProvider Provider { get; }

    public int MainSceneBuilt { get; private set; }

    public double MainSceneBuiltAt { get; private set; }

    public StartUpRig Start()
    {
        Root.SetActive(true);
        return this;
    }

    /// <summary>Starts, lets the cloud succeed and runs until the start-up sequence has finished.</summary>
    public StartUpRig StartAndFinish(int maxFrames)
    {
        // The cloud can be answered only after activation has begun the sequence. The remote
        // configuration is left unanswered, so a test that needs it calls Complete itself.
        Start();
        Cloud.Succeed();
        World.Loop.RunUntil(() => Provider.StartupFinished, maxFrames);
        // Turns running out of frames into a failure here instead of a confusing one later in the
        // test.
        Assert.True(Provider.StartupFinished);
        return this;
    }
}
