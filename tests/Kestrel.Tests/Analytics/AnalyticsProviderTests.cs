/*
 * Checks how AnalyticsProvider passes events to its two destinations, the cloud and the engine's
 * analytics, and when it holds them back. An event sent before the cloud is ready waits in a cloud
 * queue, while one sent offline waits in a separate queue that holds it back from both. Most tests
 * start from ReadyAnalytics, and those about cloud start-up build the provider by hand to control
 * the moment the cloud reports its result. Consent, attribution and the static dispatchers are
 * covered as well, and results are read from the recorded events.
 */
using Engine;
using Kestrel.Tests.Services;

namespace Kestrel.Tests.Analytics;

public sealed class AnalyticsProviderTests : IDisposable
{
    private readonly StartUpTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The two destinations are independent: the engine gets the event at once, while the cloud
    /// copy is counted as pending until cloud.Init reports success.
    /// </summary>
    [Fact]
    public void EventBeforeCloudIsReadyReachesEngineAtOnceAndCloudAfterInitialisation()
    {
        var go = new GameObject("Analytics");
        var cloud = go.AddComponent<BaseCloudInitializer>();
        var analytics = go.AddComponent<AnalyticsProvider>();
        // The provider is tied to the cloud initializer before that initializer runs, which leaves
        // a span in which the event has to be queued.
        analytics.Init(cloud);

        analytics.SendEvent("loading_started", null);

        Assert.Equal(new[] { "loading_started" }, _world.EngineEventNames());
        Assert.Empty(_world.CloudEventNames());
        Assert.Equal(1, analytics.CloudPendingCount);

        cloud.Init();

        Assert.Equal(new[] { "loading_started" }, _world.CloudEventNames());
        Assert.Equal(0, analytics.CloudPendingCount);
    }

    /// <summary>
    /// The offline queue is emptied from its newest end, so A, B, C arrive as C, B, A at both
    /// destinations. An event takes one place in the queue although it has two destinations, hence
    /// the count of 3.
    /// </summary>
    [Fact]
    public void OfflineEventsAreDeliveredNewestFirstWhenConnectivityReturns()
    {
        var analytics = _world.ReadyAnalytics();
        _world.SetOnline(false);

        analytics.SendEvent("A", null);
        analytics.SendEvent("B", "k", 1);
        analytics.SendEvent("C", null);

        Assert.Empty(_world.CloudEventNames());
        Assert.Empty(_world.EngineEventNames());
        Assert.Equal(3, analytics.OfflinePendingCount);

        _world.SetOnline(true);

        Assert.Equal(new[] { "C", "B", "A" }, _world.CloudEventNames());
        Assert.Equal(new[] { "C", "B", "A" }, _world.EngineEventNames());
        Assert.Equal("1", _world.LastCloudEvent("B")!.Value.GetProperty("parameters").GetProperty("k").GetString());
    }

    [Fact]
    public void QueuedEventKeepsItsOwnCopyOfTheParameters()
    {
        var analytics = _world.ReadyAnalytics();
        _world.SetOnline(false);
        var payload = new Dictionary<string, object> { ["level"] = 3 };

        analytics.SendEvent("level_started", payload);
        // Changes the caller's dictionary while the event is still queued. The delivered level
        // must be 3, the value at the time of sending, so callers may reuse a dictionary.
        payload["level"] = 4;
        _world.SetOnline(true);

        Assert.Equal("3", _world.LastCloudEvent("level_started")!.Value.GetProperty("parameters").GetProperty("level").GetString());
    }

    /// <summary>
    /// The event name "Level started" becomes "Levelstarted". Numbers and booleans reach the cloud
    /// as strings: 0.5f as "0.5" and true as "True".
    /// </summary>
    [Fact]
    public void NamesLoseTheirSpacesAndValuesReachTheCloudAsText()
    {
        var analytics = _world.ReadyAnalytics();

        analytics.SendEvent("Level started", new Dictionary<string, object> { ["Level_id"] = 7, ["ratio"] = 0.5f, ["ok"] = true });
        analytics.SendEvent("one param", "key", 12);

        var started = _world.LastCloudEvent("Levelstarted")!.Value.GetProperty("parameters");
        Assert.Equal("7", started.GetProperty("Level_id").GetString());
        Assert.Equal("0.5", started.GetProperty("ratio").GetString());
        Assert.Equal("True", started.GetProperty("ok").GetString());
        Assert.Equal("12", _world.LastCloudEvent("oneparam")!.Value.GetProperty("parameters").GetProperty("key").GetString());
    }

    /// <summary>A value set unboxed is recorded exactly as the same value sent boxed in a dictionary.</summary>
    [Theory]
    [InlineData(7, "7", "7")]
    [InlineData(5_000_000_000L, "5000000000", "5000000000")]
    [InlineData(0.1f, "0.1", "0.10000000149011612")]
    [InlineData(0.25, "0.25", "0.25")]
    [InlineData(true, "True", "true")]
    [InlineData("blue \"sky\"", "blue \"sky\"", "\"blue \\u0022sky\\u0022\"")]
    [InlineData((short)3, "3", "3")]
    public void A_value_reaches_the_cloud_as_text_and_the_engine_log_as_its_kind(object value, string cloudText, string engineJson)
    {
        var analytics = _world.ReadyAnalytics();
        var parameters = new AnalyticsParameters();
        // Picks the typed Set overload that matches the runtime type, so the value is stored
        // unboxed. A short has no arm of its own here and goes through OfObject.
        _ = value switch
        {
            int i => parameters.Set("v", i),
            long l => parameters.Set("v", l),
            float f => parameters.Set("v", f),
            double d => parameters.Set("v", d),
            bool b => parameters.Set("v", b),
            string s => parameters.Set("v", s),
            _ => parameters.Set(AnalyticsParameter.OfObject("v", value)),
        };

        analytics.SendEvent("boxed", new Dictionary<string, object> { ["v"] = value });
        analytics.Send("unboxed", parameters);

        foreach (var name in new[] { "boxed", "unboxed" })
        {
            Assert.Equal(cloudText, _world.LastCloudEvent(name)!.Value.GetProperty("parameters").GetProperty("v").GetString());
            // The engine log keeps the JSON kind, so the raw text is compared: true without
            // quotes, where the cloud has the string "True". A float shows its value as a double
            // there, which is why 0.1f reads 0.10000000149011612 in the engine log and 0.1 in the
            // cloud.
            var engine = EngineAnalytics.Events.ReadAll().Last(e => e.GetProperty("name").GetString() == name);
            Assert.Equal(engineJson, engine.GetProperty("parameters").GetProperty("v").GetRawText());
        }
    }

    [Theory]
    [InlineData("key", null)]
    [InlineData("", "value")]
    public void OneParameterEventWithoutValueOrKeyIsSentWithoutParameters(string key, string? value)
    {
        var analytics = _world.ReadyAnalytics();

        analytics.SendEvent("tap", key, value);

        var record = _world.LastCloudEvent("tap")!.Value;
        // The event itself is still sent, and its record has no parameters property at all, not an
        // empty one.
        Assert.False(record.TryGetProperty("parameters", out _));
    }

    /// <summary>
    /// Once the cloud has reported failure, both the event already queued and the one sent later
    /// stay pending, which makes 2. The engine still gets both, in the order they were sent.
    /// </summary>
    [Fact]
    public void FailedCloudKeepsItsQueueWhileEngineAnalyticsStillReceives()
    {
        var go = new GameObject("Analytics");
        var cloud = go.AddComponent<BaseCloudInitializer>();
        var analytics = go.AddComponent<AnalyticsProvider>();
        analytics.Init(cloud);

        analytics.SendEvent("first", null);
        cloud.InvokeCloudInitializationFinished(false);
        analytics.SendEvent("second", null);
        // Going offline and back triggers the delivery of held events, which must not push the
        // cloud queue out through a cloud that failed to start.
        _world.SetOnline(false);
        _world.SetOnline(true);

        Assert.Empty(_world.CloudEventNames());
        Assert.Equal(2, analytics.CloudPendingCount);
        Assert.Equal(new[] { "first", "second" }, _world.EngineEventNames());
    }

    /// <summary>
    /// An event sent while opted out is dropped, not queued: "hidden" does not turn up at either
    /// destination after opting in again.
    /// </summary>
    [Fact]
    public void OptingOutStopsRecordingAndOptingInResumes()
    {
        var analytics = _world.ReadyAnalytics();

        analytics.OptOutAnalytics();
        analytics.SendEvent("hidden", null);
        analytics.OptInAnalytics();
        analytics.SendEvent("seen", null);

        Assert.Equal(new[] { "seen" }, _world.CloudEventNames());
        Assert.Equal(new[] { "seen" }, _world.EngineEventNames());
    }

    [Fact]
    public void EngineAnalyticsIsSwitchedOffByTheLoadTimeHookUntilConsentAllowsIt()
    {
        // Runs the assembly's load-time hooks by hand, before the provider exists. They switch off
        // the engine's analytics but not the cloud, so "before_consent" is found in the cloud
        // records alone. The later check on the count fails the test if no hook was found.
        var ran = RuntimeInitializer.Run(RuntimeInitializeLoadType.BeforeSceneLoad, typeof(AnalyticsProvider).Assembly);
        var analytics = _world.ReadyAnalytics();

        analytics.SendEvent("before_consent", null);
        analytics.OptInAnalytics();
        analytics.SendEvent("after_consent", null);

        Assert.True(ran >= 1);
        Assert.Equal(new[] { "after_consent" }, _world.EngineEventNames());
        Assert.Equal(new[] { "before_consent", "after_consent" }, _world.CloudEventNames());
    }

    /// <summary>
    /// Opting out before activation must leave no record. After activation it makes a second
    /// connection, so the list holds two "connect" actions and no separate consent action. The API
    /// key must not appear in the record file.
    /// </summary>
    [Fact]
    public void AttributionWaitsForTheFirstActivationAndReconnectsOnOptOutWithoutConsentCalls()
    {
        var analytics = _world.ReadyAnalytics();
        analytics._settings._attributionApiKey = "secret-key";

        analytics.OptOutAttribution();
        Assert.Empty(AttributionSdk.Records.ReadAll());

        analytics.InitializeAttribution();
        analytics.OptOutAttribution();

        var actions = AttributionSdk.Records.ReadAll().Select(static r => r.GetProperty("action").GetString()).ToList();
        Assert.Equal(new[] { "connect", "connect" }, actions);
        Assert.DoesNotContain("secret-key", File.ReadAllText(AttributionSdk.Records.FilePath));
    }

    [Fact]
    public void AttributionIsNotActivatedOfflineAndConnectsWhenConnectivityReturns()
    {
        var analytics = _world.ReadyAnalytics();
        _world.SetOnline(false);

        analytics.InitializeAttribution();
        Assert.Null(analytics.Attribution);

        // The activation asked for offline is remembered, so the returning connection completes it
        // without a second call to InitializeAttribution.
        _world.SetOnline(true);
        Assert.NotNull(analytics.Attribution);
        Assert.True(analytics.Attribution!.Connected);
    }

    [Fact]
    public void DispatcherEventsCarryOnlyTheGivenParameters()
    {
        var analytics = _world.ReadyAnalytics();
        // The object is created inactive so that the service provider's fields are filled in
        // before it is activated further down.
        var provider = new GameObject("Services", active: false);
        var sp = provider.AddComponent<ServiceProvider>();
        sp._analytics = analytics;
        sp._cloudInitializer = analytics.GetComponent<BaseCloudInitializer>();
        sp._utilizePreloaderScene = false;

        // Without a service provider the dispatcher has nowhere to send and does nothing.
        AnalyticsEventsDispatcher.LevelStarted(1, null, null);
        Assert.Empty(_world.CloudEventNames());

        provider.SetActive(true);
        AnalyticsEventsDispatcher.LevelVictory(4, "classic", null);
        // The caller's dictionary is combined with the level id, so the event carries both "stage"
        // and "level_id". Optional arguments left null, such as the level length of the victory
        // event above, are omitted.
        CommonAnalyticsEvents.LevelDefeat("5", new Dictionary<string, object> { ["stage"] = 2 });

        var victory = _world.LastCloudEvent("level_victory")!.Value.GetProperty("parameters");
        Assert.Equal("4", victory.GetProperty("level_id").GetString());
        Assert.Equal("classic", victory.GetProperty("mode_name").GetString());
        Assert.False(victory.TryGetProperty("level_length", out _));
        var defeat = _world.LastCloudEvent("level_defeat")!.Value.GetProperty("parameters");
        Assert.Equal("2", defeat.GetProperty("stage").GetString());
        Assert.Equal("5", defeat.GetProperty("level_id").GetString());
    }
}
