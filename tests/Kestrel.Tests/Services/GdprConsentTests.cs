/*
 * Checks when the start-up asks whether GDPR consent applies, what the provider then reports, and
 * how answers reach storage, analytics, the ad SDK and attribution. A StartUpRig is built on a
 * shared test world, adjusted, then started and run until start-up finishes. Tests about later
 * runs store answers, call Restart and build a second rig on the same world. The last tests cover
 * a silent ad network, a slow cloud service and the region table.
 */
namespace Kestrel.Tests.Services;

public sealed class GdprConsentTests : IDisposable
{
    private readonly StartUpTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The callback runs after the rig is built and before it starts, so event handlers and changed
    /// settings are in place for the zone check. Start-up gets at most 200 frames.
    /// </summary>
    private StartUpRig StartAndFinish(bool consentEnabled, bool? gdprApplies, Action<StartUpRig>? beforeStart = null)
    {
        var rig = new StartUpRig(_world, consentEnabled: consentEnabled, gdprApplies: gdprApplies);
        beforeStart?.Invoke(rig);
        return rig.StartAndFinish(maxFrames: 200);
    }

    /// <summary>
    /// Storage is synced first so that answers given in this run are there for the next one.
    /// </summary>
    private void Restart()
    {
        StorageModule.Instance!.Sync();
        _world.Restart();
    }

    [Fact]
    public void FirstStartInTheZoneRaisesTheCheckOnceAndTheAnswersAreStoredAndApplied()
    {
        var raised = 0;
        var rig = StartAndFinish(consentEnabled: true, gdprApplies: true, r => r.Provider.GdprRequestCompletedEvent += () => raised++);
        var provider = rig.Provider;

        Assert.Equal(1, raised);
        Assert.True(provider.GdprRequestCompleted);
        Assert.True(provider.GdprApplicable);
        Assert.True(provider.NeedShowGdprConsentDialogOnStartup);
        // Before the user answers, analytics and personalised ads read as refused while
        // attribution reads as granted.
        Assert.False(provider.GdprAnalyticsConsentGranted);
        Assert.False(provider.GdprPersonalizedAdsConsentGranted);
        Assert.True(provider.GdprAttributionConsentGranted);
        // Null means the SDK has been told neither yes nor no; it turns to false once the refusal
        // below is set.
        Assert.Null(rig.Manager.Sdk.ConsentGranted);
        Assert.True(rig.Analytics.Attribution!.OptedIn);

        // The consent window's "reject".
        StorageModule.SetValue(ServiceProvider.GdprConsentDialogWasShownOnStartupKey, true);
        provider.GdprAnalyticsConsentGranted = false;
        provider.GdprPersonalizedAdsConsentGranted = false;
        provider.GdprAttributionConsentGranted = false;

        Assert.False(provider.NeedShowGdprConsentDialogOnStartup);
        Assert.False(CloudAnalytics.CollectionEnabled);
        Assert.False(rig.Manager.Sdk.ConsentGranted);
        Assert.False(rig.Analytics.Attribution!.OptedIn);
        // The fallback passed here is true, so false can come just from a stored refusal.
        Assert.False(StorageModule.GetValue(ServiceProvider.AttributionGdprConsentGrantedKey, true));
        // A few more frames show that answering does not raise the check again.
        _world.Loop.RunFrames(3);
        Assert.Equal(1, raised);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LaterStartsDoNotCheckAgainButHonourTheStoredAnswers(bool accepted)
    {
        var first = StartAndFinish(consentEnabled: true, gdprApplies: true);
        StorageModule.SetValue(ServiceProvider.GdprConsentDialogWasShownOnStartupKey, true);
        first.Provider.GdprAnalyticsConsentGranted = accepted;
        first.Provider.GdprPersonalizedAdsConsentGranted = accepted;
        first.Provider.GdprAttributionConsentGranted = accepted;
        Restart();

        var raised = 0;
        var later = StartAndFinish(consentEnabled: true, gdprApplies: true, r => r.Provider.GdprRequestCompletedEvent += () => raised++);

        Assert.Equal(0, raised);
        // The check does not run once the window was shown, so both flags keep their false value
        // even though the rig is in the zone.
        Assert.False(later.Provider.GdprRequestCompleted);
        Assert.False(later.Provider.GdprApplicable);
        // With the zone flag false the getter reports true even after a refusal. The stored answer
        // shows in the services instead, which the next assertions read.
        Assert.True(later.Provider.GdprAnalyticsConsentGranted);
        Assert.Equal(accepted, CloudAnalytics.CollectionEnabled);
        Assert.Equal(accepted, EngineAnalytics.Enabled);
        Assert.Equal(accepted, later.Manager.Sdk.ConsentGranted);
        // Acceptance leaves the opt-in untouched at null, while a refusal is passed on as false.
        Assert.Equal(accepted ? null : false, later.Analytics.Attribution!.OptedIn);
    }

    [Fact]
    public void AStoredAnalyticsRefusalHoldsFromTheVeryStartOfLaterRuns()
    {
        var first = StartAndFinish(consentEnabled: true, gdprApplies: true);
        StorageModule.SetValue(ServiceProvider.GdprConsentDialogWasShownOnStartupKey, true);
        first.Provider.GdprAnalyticsConsentGranted = false;
        // Counted before the restart and compared after the second start, so an event recorded
        // before the stored refusal took effect would raise the number.
        var recordedBefore = CloudAnalytics.Events.ReadAll().Count;
        Restart();

        StartAndFinish(consentEnabled: true, gdprApplies: true);

        Assert.False(CloudAnalytics.CollectionEnabled);
        Assert.Equal(recordedBefore, CloudAnalytics.Events.ReadAll().Count);
    }

    [Fact]
    public void OutsideTheZoneTheSettersAreIgnoredAndEverythingCountsAsGranted()
    {
        var rig = StartAndFinish(consentEnabled: true, gdprApplies: false);
        var provider = rig.Provider;

        Assert.True(provider.GdprRequestCompleted);
        Assert.False(provider.GdprApplicable);
        Assert.False(provider.NeedShowGdprConsentDialogOnStartup);
        // Outside the zone a refusal is dropped: no key is written, the getters still give true
        // and the services stay on.
        provider.GdprAnalyticsConsentGranted = false;
        provider.GdprPersonalizedAdsConsentGranted = false;

        Assert.False(StorageModule.HasKey(ServiceProvider.AnalyticsGdprConsentGrantedKey));
        Assert.True(provider.GdprAnalyticsConsentGranted);
        Assert.True(provider.GdprPersonalizedAdsConsentGranted);
        Assert.True(CloudAnalytics.CollectionEnabled);
        Assert.True(rig.Manager.Sdk.ConsentGranted);
    }

    [Fact]
    public void ForcedWindowIsAskedForOutsideTheZoneAndNoCheckRunsWhenConsentIsOff()
    {
        // The setting has to be changed before the start. It asks for the window although the zone
        // check says consent does not apply.
        var forced = StartAndFinish(consentEnabled: true, gdprApplies: false, r => r.Analytics._settings._forceShowGdprWindow = true);
        Assert.True(forced.Provider.NeedShowGdprConsentDialogOnStartup);
        Restart();

        // The rig would be in the zone, so consent being switched off is what keeps the flags
        // false. Thirty extra frames leave room for a late check.
        var off = StartAndFinish(consentEnabled: false, gdprApplies: true);
        _world.Loop.RunFrames(30);
        Assert.False(off.Provider.GdprRequestCompleted);
        Assert.False(off.Provider.GdprApplicable);
        Assert.False(off.Provider.NeedShowGdprConsentDialogOnStartup);
    }

    [Fact]
    public void AnAdNetworkThatNeverAnswersCountsAsInTheZoneAfterTheBound()
    {
        var rig = new StartUpRig(_world, consentEnabled: true, gdprApplies: true);
        // Without a mediation manager no answer can come. It is removed before the start, and the
        // cloud service succeeds at once, so the ad network is the one thing waited for.
        rig.Ads._mediationManager = null;
        rig.Start();
        rig.Cloud.Succeed();

        // One second past the limit is enough for the wait to give up; the missing answer then
        // counts as applicable and a warning is logged.
        _world.RunSeconds(ServiceProvider.SERVICE_WAIT_LIMIT + 1);

        Assert.True(rig.Provider.GdprRequestCompleted);
        Assert.True(rig.Provider.GdprApplicable);
        Assert.True(_world.Sink.Contains(Engine.LogLevel.Warning, "gave no answer on whether consent applies"));
    }

    [Fact]
    public void TheZoneCheckWaitsForTheAdNetworkEvenWhenTheCloudServiceIsSlow()
    {
        // The rig answers false, the opposite of what a timeout would assume, so a false flag at
        // the end proves that the real answer was used.
        var rig = new StartUpRig(_world, consentEnabled: true, gdprApplies: false).Start();

        // The ad network only starts once the cloud wait is over; its answer must still be the one used.
        _world.RunSeconds(ServiceProvider.SERVICE_WAIT_LIMIT - 0.2);
        rig.Cloud.Succeed();
        _world.Loop.RunUntil(() => rig.Provider.StartupFinished, 120);

        Assert.True(rig.Provider.GdprRequestCompleted);
        Assert.False(rig.Provider.GdprApplicable);
        Assert.False(rig.Provider.NeedShowGdprConsentDialogOnStartup);
        Assert.False(_world.Sink.Contains(Engine.LogLevel.Warning, "gave no answer on whether consent applies"));
    }

    /// <summary>
    /// Norway is in the EEA but not in the EU, and the UK and Switzerland are in neither, so a
    /// plain list of EU members would fail here. An unknown region, null, counts as outside.
    /// </summary>
    [Theory]
    [InlineData("DE", true)]
    [InlineData("GB", true)]
    [InlineData("CH", true)]
    [InlineData("NO", true)]
    [InlineData("US", false)]
    [InlineData(null, false)]
    public void ZoneCoversTheEeaTheUkAndSwitzerland(string? region, bool applies) =>
        Assert.Equal(applies, GdprRegion.AppliesTo(region));
}
