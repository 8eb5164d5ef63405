/*
 * Runs the whole start-up sequence, from activating the service object to showing the main scene,
 * and checks its order, progress bar, timeouts and logged events. Each test builds a StartUpRig in
 * a fresh world, answers the cloud and the remote configuration or withholds the answer, and
 * advances frames until a condition holds. The frame limits given to RunUntil are upper bounds, so
 * the assertions after them decide whether the condition was met. Where elapsed time matters, it
 * is measured on the real-time clock.
 */
using Engine;

namespace Kestrel.Tests.Services;

public sealed class StartUpTests : IDisposable
{
    private readonly StartUpTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static void AssertNeverDecreases(IReadOnlyList<float> values)
    {
        // Starts at the second value, so an empty or single-entry list passes. Equal neighbours
        // are allowed, since the bar may report the same value twice.
        for (var i = 1; i < values.Count; i++)
            Assert.True(values[i] >= values[i - 1], $"progress went from {values[i - 1]} to {values[i]} at step {i}");
    }

    [Fact]
    public void ServicesStartInOrderAndProgressReachesOneOnlyWhenEverythingReported()
    {
        var rig = new StartUpRig(_world).Start();

        // The steps before the cloud wait ran before the preloader was active; the bar shows them all the same.
        Assert.Equal(0.6f * 0.45f, rig.Preloader.Progress, 4);
        // Services own 45 % of the bar and 0.6 of their share is done by now, which gives 0.27. A
        // single report shows that the earlier steps were not announced one by one.
        Assert.Equal(0.6f * 0.45f, Assert.Single(rig.Progress), 4);
        Assert.Equal(new[] { "cloud", "games(storage ready)" }, rig.Journal);
        Assert.True(_world.CloudEventNames().Count == 0, "the cloud log waits for the cloud service");
        // Frames alone must not move the sequence past the cloud wait, so the journal keeps its
        // two entries.
        _world.Loop.RunFrames(5);
        Assert.Equal(2, rig.Journal.Count);

        rig.Cloud.Succeed();
        _world.Loop.RunFrames(2);
        Assert.Equal("remote", rig.Journal[^1]);
        Assert.True(StorageModule.HasKey(ServiceProvider.CustomFirstOpenTimeKey));
        Assert.False(rig.Ads.IsInitialized);

        _world.Loop.RunUntil(() => rig.Provider.StartupFinished, 120);
        Assert.True(rig.Ads.IsInitialized);
        Assert.NotNull(rig.Analytics.Attribution);
        // The start-up sequence has finished, but the remote configuration has not answered, so
        // the bar has to stay short of full.
        Assert.True(rig.Preloader.Progress < 1f);

        rig.Remote.Complete();
        _world.Loop.RunUntil(() => rig.MainSceneBuilt > 0 && !rig.Preloader.GameObject.ActiveSelf, 120);

        Assert.Equal(1, rig.MainSceneBuilt);
        Assert.Equal(1f, rig.Progress[^1]);
        // A full bar may be reported only once activation is unlocked and the scene load has
        // reached at least 0.9.
        Assert.All(rig.Snapshots.Where(s => s.Progress == 1f), s => Assert.True(s.Unlocked && s.LoadProgress >= 0.9f));
        AssertNeverDecreases(rig.Progress);
        Assert.NotNull(GameObject.Find("MainMarker"));
        Assert.Same(rig.Ads, ServiceProvider.Ads);
        Assert.False(rig.Preloader.GameObject.ActiveSelf);
        Assert.True(ScreenSleep.KeepAwake);

        // Event parameters are stored as text, hence the comparison with "True" and the
        // culture-independent parse of the seconds.
        var finished = _world.LastCloudEvent("loading_finished")!.Value.GetProperty("parameters");
        Assert.Equal("True", finished.GetProperty("remote_config_fetch_completed").GetString());
        Assert.True(float.Parse(finished.GetProperty("seconds").GetString()!, System.Globalization.CultureInfo.InvariantCulture) > 0);
        Assert.Equal("loading_started", _world.CloudEventNames()[0]);

        // The 5 s timer fires later and changes nothing.
        var before = rig.Progress.Count;
        _world.RunSeconds(6);
        Assert.Equal(1, rig.MainSceneBuilt);
        Assert.True(rig.Progress.Skip(before).All(p => p == 1f));
    }

    [Fact]
    public void AMainSceneBuiltInStepsKeepsThePreloaderShownAndMovesItsBarAStepAFrame()
    {
        // Four steps give three yields, so the build is visible for several frames before the main
        // scene counts as built.
        var rig = new StartUpRig(_world, mainSceneSteps: 4).Start();
        rig.Cloud.Succeed();
        rig.Remote.Complete();
        _world.Loop.RunUntil(() => GameObject.Find("MainStep 1") is not null, 600);
        var during = new List<(float Progress, bool Shown)>();
        // The limit of ten samples makes a build that never ends fail the comparison below instead
        // of hanging the test.
        while (rig.MainSceneBuilt == 0 && during.Count < 10)
        {
            during.Add((rig.Preloader.Progress, rig.Preloader.GameObject.ActiveSelf));
            _world.Loop.RunFrame();
        }
        _world.Loop.RunFrames(2);

        // Services 45 %, loading 25 %, unblocking 5 %, then the build's quarter a step at a time (the bar is set in the
        // frame's update, before that frame's step).
        Assert.Equal(new[] { 0.75f, 0.8125f, 0.875f }, during.Select(d => MathF.Round(d.Progress, 4)));
        Assert.All(during, d => Assert.True(d.Shown, "the preloader hid while the scene was being built"));
        Assert.Equal(1f, rig.Progress[^1]);
        Assert.False(rig.Preloader.GameObject.ActiveSelf);
        AssertNeverDecreases(rig.Progress);
    }

    [Fact]
    public void WithoutAnAnswerActivationIsUnblockedFiveRealSecondsAfterTheTimerStarts()
    {
        var rig = new StartUpRig(_world).Start();
        rig.Cloud.Succeed();
        _world.Loop.RunUntil(() => rig.Journal.Contains("remote"), 30);
        var timerStartedAt = Time.RealTimeSinceStartup;
        // Scaled time stands still from here, so a timeout that counted scaled seconds would not
        // run out and the main scene would not appear.
        Time.TimeScale = 0f;

        _world.Loop.RunUntil(() => rig.MainSceneBuilt > 0, 60 * 8);

        Assert.Equal(1, rig.MainSceneBuilt);
        var waited = rig.MainSceneBuiltAt - timerStartedAt;
        // The lower bound shows that the timer was waited out, and the 0.2 s on top leaves room
        // for the frames between unblocking and the finished build.
        Assert.InRange(waited, ServiceProvider.FETCH_COMPLETE_TIMEOUT, ServiceProvider.FETCH_COMPLETE_TIMEOUT + 0.2);
        _world.Loop.RunFrames(2);
        var finished = _world.LastCloudEvent("loading_finished")!.Value.GetProperty("parameters");
        Assert.Equal("False", finished.GetProperty("remote_config_fetch_completed").GetString());
        AssertNeverDecreases(rig.Progress);
        Assert.Equal(1f, rig.Progress[^1]);
    }

    [Fact]
    public void CloudFailureCapsServiceProgressAndTheStartGoesOnAtOnceInsteadOfWaitingOutTheBound()
    {
        var rig = new StartUpRig(_world).Start();
        var failedAt = Time.RealTimeSinceStartup;
        rig.Cloud.Fail();

        _world.Loop.RunUntil(() => rig.Journal.Contains("remote"), 60 * 20);
        // The 20 seconds of frames above are only a ceiling. Reaching the remote configuration
        // within 0.1 s shows that the failure itself ended the wait.
        Assert.InRange(Time.RealTimeSinceStartup - failedAt, 0, 0.1);
        _world.Loop.RunUntil(() => rig.MainSceneBuilt > 0, 60 * 20);

        Assert.True(_world.Sink.Contains(LogLevel.Error, "the cloud SDK failed to initialise"));
        Assert.False(_world.Sink.Contains(LogLevel.Warning, "gave up waiting for the cloud service"));
        Assert.Equal(1, rig.MainSceneBuilt);
        var max = rig.Progress.Max();
        // Services stop at 0.8 of their 45 % (0.36), while loading and building add 0.5 and
        // unblocking 0.05. The bar peaks at 0.91 and the main scene is still built.
        Assert.Equal(0.8f * 0.45f + 0.5f + 0.05f, max, 4);
        AssertNeverDecreases(rig.Progress);
    }

    [Fact]
    public void WithoutThePreloaderSceneNothingLoadsAndThePreloaderIsHiddenAtOnce()
    {
        var rig = new StartUpRig(_world, utilizePreloaderScene: false).Start();

        Assert.False(rig.Preloader.GameObject.ActiveSelf);
        // The cloud counts as ready although its Init was not called, as the missing journal entry
        // on the next line shows.
        Assert.True(rig.Cloud.CloudIsReady);
        Assert.DoesNotContain("cloud", rig.Journal);
        _world.Loop.RunUntil(() => rig.Provider.StartupFinished, 120);
        // Six seconds outlast the five-second timeout, so a timer that still loaded the main scene
        // would be caught here.
        _world.RunSeconds(6);

        Assert.True(rig.Provider.StartupFinished);
        Assert.Equal(0, rig.MainSceneBuilt);
        Assert.Null(rig.Preloader.LoadOperation);
        Assert.Equal(new[] { "loading_started" }, _world.CloudEventNames());
    }

    [Fact]
    public void AccessorsAreNullBeforeTheProviderExistsAndASecondProviderRemovesItself()
    {
        Assert.Null(ServiceProvider.Ads);
        Assert.Null(ServiceProvider.Analytics);
        Assert.Null(ServiceProvider.RemoteConfig);
        Assert.Null(ServiceProvider.GameServices);
        Assert.Null(ServiceProvider.DateTimeModule);
        Assert.Null(ServiceProvider.Preloader);
        Assert.Null(ServiceProvider.CloudInitializer);
        // Reading the accessors early must be quiet as well as null.
        Assert.DoesNotContain(_world.Sink.Entries, e => e.Level == LogLevel.Error);

        var rig = new StartUpRig(_world).Start();
        var second = new GameObject("Services (2)");
        second.AddComponent<ServiceProvider>();
        // The surplus provider takes its whole object with it, and this frame lets that happen.
        _world.Loop.RunFrames(1);

        Assert.True(second.IsDestroyed);
        Assert.Same(rig.Provider, ServiceProvider.Instance);
        // The first provider has to finish the start after the duplicate is gone, and must build
        // the main scene once.
        rig.Cloud.Succeed();
        _world.Loop.RunUntil(() => rig.Journal.Contains("remote"), 30);
        rig.Remote.Complete();
        _world.Loop.RunUntil(() => rig.MainSceneBuilt > 0, 200);
        Assert.Equal(1, rig.MainSceneBuilt);
    }

    [Fact]
    public void AStartInFlightModeHoldsAdsAndEventsUntilTheNetworkReturns()
    {
        // Set before the rig starts, so that the first probe already goes unanswered.
        _world.Pinger.Answers = false;
        var rig = new StartUpRig(_world);
        var checker = rig.Root.GetComponent<InternetChecker>()!;
        // Short delays make the checker notice a change within a few frames.
        checker.CheckDelay = 0.05f;
        checker.MaxResponseTime = 0.1f;
        var published = new List<bool>();
        InternetChecker.InternetAvailabilityChanged += published.Add;
        rig.StartAndFinish(maxFrames: 60 * 12);
        rig.Remote.Complete();
        _world.RunSeconds(2);

        // Being offline is published once and not repeated with each failed probe.
        Assert.Equal(new[] { false }, published);
        Assert.True(rig.Ads.IsInitialized);
        Assert.False(rig.Manager.Sdk.IsInterstitialReady("inter-unit"));
        Assert.False(rig.Ads.ShowInter());
        // Events wait in the offline queue, and the attribution is missing until the network
        // returns.
        Assert.True(rig.Analytics.OfflinePendingCount > 0);
        Assert.Null(rig.Analytics.Attribution);

        // The rig already holds a checker, so SetOnline reuses it and just waits for the change to
        // be published.
        _world.SetOnline(true);
        _world.RunSeconds(2);

        Assert.Equal(new[] { false, true }, published);
        // Both queues must be empty: events leave the offline queue and must not get stuck in the
        // one for the cloud.
        Assert.Equal((0, 0), (rig.Analytics.OfflinePendingCount, rig.Analytics.CloudPendingCount));
        Assert.Contains("loading_finished", _world.CloudEventNames());
        Assert.NotNull(rig.Analytics.Attribution);
        Assert.True(rig.Ads.RVAvailable);
        Assert.True(rig.Ads.ShowInter());
    }

    [Fact]
    public void FirstOpenTimeIsStoredOnceAndKeptByLaterStarts()
    {
        SystemClock.Current = new FixedClock(new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc));
        new StartUpRig(_world).StartAndFinish(maxFrames: 120);
        var stored = StorageModule.GetValue<long>(ServiceProvider.CustomFirstOpenTimeKey, 0);
        // The time is kept as whole Unix seconds in UTC, here 1714979289. The same number is sent
        // as a user property in culture-independent text.
        Assert.Equal(new DateTimeOffset(2024, 5, 6, 7, 8, 9, TimeSpan.Zero).ToUnixTimeSeconds(), stored);
        Assert.Equal(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), CloudAnalytics.ReadUserProperties()[ServiceProvider.CustomFirstOpenTimeKey]);
        // Forces the value to disk, since the restart reads everything back from the data folder.
        StorageModule.Instance!.Sync();

        _world.Restart();
        // A later clock makes an overwrite visible, because a second first-open time would differ
        // from the stored one.
        SystemClock.Current = new FixedClock(new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        new StartUpRig(_world).StartAndFinish(maxFrames: 120);

        Assert.Equal(stored, StorageModule.GetValue<long>(ServiceProvider.CustomFirstOpenTimeKey, 0));
    }

    private sealed class FixedClock : ISystemClock
    {
        public FixedClock(DateTime utc) => UtcNow = utc;

        public DateTime UtcNow { get; }

        public TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}
