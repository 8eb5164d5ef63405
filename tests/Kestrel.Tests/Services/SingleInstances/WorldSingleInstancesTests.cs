/*
 * Checks that static state lasts for one run of the engine world and is gone after a restart. The
 * first test compares instances before and after world.Restart. The second takes its cases from a
 * table of action pairs: one action changes some static state, the world restarts, and the other
 * action asserts that the change is gone. Leftover listeners are found by subscribing one that
 * fails the test and raising its event in the next run.
 */
using Kestrel.Localization;
using Kestrel.UI.Core;

namespace Kestrel.Tests.Services;

public sealed class WorldSingleInstancesTests
{
    [Fact]
    public void UI_managers_audio_groups_and_the_store_belong_to_their_engine_world()
    {
        using var world = new StorageTestWorld();
        StorageModule.Initialize();
        // The references are held across the restart; the repeated reads below first show that
        // each instance is stable within one run, so a difference afterwards is due to the
        // restart.
        var screens = HUDScreenManager.Instance;
        var windows = WindowsManager.Instance;
        var groups = HUDUIGroupsManager.Instance;
        var audio = AudioControllerBase.Groups[0];
        Assert.Same(screens, HUDScreenManager.Instance);
        Assert.Same(windows, WindowsManager.Instance);
        Assert.Same(groups, HUDUIGroupsManager.Instance);
        Assert.Same(audio, AudioControllerBase.Groups[0]);
        Assert.True(StorageModule.IsInitialized);

        world.Restart();

        // Storage is not set up again by the restart itself, so a new run has to call Initialize.
        Assert.False(StorageModule.IsInitialized);
        Assert.NotSame(screens, HUDScreenManager.Instance);
        Assert.NotSame(windows, WindowsManager.Instance);
        Assert.NotSame(groups, HUDUIGroupsManager.Instance);
        Assert.NotSame(audio, AudioControllerBase.Groups[0]);
    }

    /// <summary>
    /// A singleton type of the test's own, so no other code can have created its instance.
    /// </summary>
    private sealed class Lone : MonoSingleton<Lone>
    {
    }

    /// <summary>
    /// Reports the requested language as ready at once, with no language data to load, so
    /// Initialize can raise the loaded event straight away.
    /// </summary>
    private sealed class EnglishOnly : LocalizationStorage
    {
        public override void InitLanguage() => SetReadyLanguage(Languages.Language.English);

        public override void InitLanguage(Languages.Language requiredLang) => SetReadyLanguage(requiredLang);
    }

    /// <summary>
    /// Only its type matters: it has to be replaced by the next run. Any real use throws.
    /// </summary>
    private sealed class NoBridge : IPlatformBridge
    {
        public IPlatformClass FindClass(string className) => throw new InvalidOperationException("not a platform");
    }

    // Each case leaves something behind in one run, then checks that the next run (a restart, as of the process)
    // starts without it.
    private static readonly Dictionary<string, (Action Leave, Action AssertFresh)> _perRun = new()
    {
        ["analytics consent"] = (
            static () =>
            {
                CloudAnalytics.SetAnalyticsCollectionEnabled(false);
                CrashReporter.SetCrashlyticsCollectionEnabled(false);
                AnalyticsProvider.DisableEngineAnalyticsOnStartup();
            },
            static () =>
            {
                // The expected state is the starting one, with collection on, so a refusal made in
                // the last run does not carry over.
                Assert.True(CloudAnalytics.CollectionEnabled);
                Assert.True(CrashReporter.CollectionEnabled);
                Assert.True(EngineAnalytics.Enabled && EngineAnalytics.Initialized && !EngineAnalytics.LimitUserTracking);
            }
        ),
        ["attribution"] = (
            static () => AttributionSdk.GetInstance("key").Connect(),
            static () => Assert.False(AttributionSdk.GetInstance("key").Connected)),
        ["event sink and upload address"] = (
            static () =>
            {
                // The recorder is deliberately not disposed, since Dispose would clear the sink
                // and leave nothing for the restart to remove.
                AnalyticsEvents.Sink = new RecordingAnalytics();
                EventUploader.Address = "http://127.0.0.1:9/collect";
            },
            static () =>
            {
                Assert.Null(AnalyticsEvents.Sink);
                Assert.Null(EventUploader.Address);
            }
        ),
        ["calendar clock and platform bridge"] = (
            static () =>
            {
                SystemClock.Current = new TestClock(new DateTime(2020, 1, 2));
                PlatformBridge.Current = new NoBridge();
            },
            static () =>
            {
                Assert.IsType<SystemClock>(SystemClock.Current);
                Assert.IsType<QuenbyInitDesktopBridge>(PlatformBridge.Current);
            }
        ),
        ["sound registry and its listeners"] = (
            static () =>
            {
                // The listener is added after Initialize, so it does not hear this run's language.
                // The Initialize in the second action raises the event again, and a listener that
                // had survived would then fail the test.
                LocalizationManager.Initialize(new EnglishOnly(), Languages.Language.None);
                LocalizationStorage.OnLanguageLoaded += static _ => Assert.Fail("a listener of the last run heard the language");
            },
            static () =>
            {
                Assert.Null(LocalizationManager.Storage);
                LocalizationManager.Initialize(new EnglishOnly(), Languages.Language.None);
            }
        ),
        ["single instances"] = (
            static () =>
            {
                // An object kept across scene loads is the harder case: changing the scene would
                // not remove it, so the restart has to.
                Lone.CreateInstance(dontDestroyOnLoad: true);
                Assert.True(Lone.HasInstance);
            },
            static () => Assert.False(Lone.HasInstance)),
        ["score listeners"] = (
            static () => EventsManager.ScoresChanged += static _ => Assert.Fail("a listener of the last run heard the score"),
            static () => EventsManager.InvokeScoresChangedEvent(3f)),
    };

    /// <summary>
    /// Only the names are passed as test data, and the test looks up the actions itself, because
    /// delegates cannot be serialized for the test runner.
    /// </summary>
    public static TheoryData<string> PerRunCases => new(_perRun.Keys);

    [Theory]
    [MemberData(nameof(PerRunCases))]
    public void What_a_run_leaves_behind_is_gone_when_the_next_run_starts(string what)
    {
        var (leave, assertFresh) = _perRun[what];
        using var world = new StorageTestWorld();
        StorageModule.Initialize();
        leave();

        // Storage is initialized again because the restart reset it, which puts the second run in
        // the same state as the first before the assertions.
        world.Restart();
        StorageModule.Initialize();

        assertFresh();
    }
}
