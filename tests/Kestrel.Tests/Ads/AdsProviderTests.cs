/*
 * Checks AdsProvider against the simulated ad network: when interstitials may show, how rewarded
 * videos pay out, how remote values are parsed, and what gets logged and reported. A test builds
 * an AdsTestRig on its world and calls Ready when it needs loaded ads, or Init alone when parsing
 * or failed loading is the point. An ad then goes through show, WaitForOpenAd, Close and Settle,
 * and the outcome is read after Settle because the reports of a closed ad take frames to arrive.
 * Results come from callbacks, the log sink, the cloud events and the network's own state.
 */
using Engine;
using Kestrel.Tests.Services;

namespace Kestrel.Tests.Ads;

public sealed class AdsProviderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share this world, its clock
    /// or its recorded events.
    /// </summary>
    private readonly StartUpTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Expects an interstitial that has just been requested. The first Close must be refused
    /// because the close delay has not run yet, and the second succeeds once it has. Settle then
    /// lets the provider handle the closing, so callers can read the new countdown straight away.
    /// </summary>
    private void CloseInterstitial(AdsTestRig rig)
    {
        var ad = rig.WaitForOpenAd();
        Assert.False(ad.Close());
        _world.RunSeconds(rig.Manager.Simulation.InterstitialCloseDelaySeconds);
        Assert.True(ad.Close());
        rig.Settle();
    }

    /// <summary>
    /// Uses the rig's default pattern "0;2" and a delay of 30 s. Entry 0 lets the first request
    /// through, and closing that ad loads entry 2. The next three requests take the countdown 2, 1,
    /// 0, -1: two are skips, and the third is refused by the delay alone.
    /// </summary>
    [Fact]
    public void PatternZeroTwoShowsFirstAtOnceThenSkipsTwoAndHonoursTheDelay()
    {
        var rig = new AdsTestRig(_world).Ready();
        var closed = 0;
        rig.Ads.InterClosed += () => closed++;

        Assert.True(rig.Ads.ShowInter());
        CloseInterstitial(rig);
        Assert.Equal(1, closed);
        // Waits for the next ad to load, so that the refusals below come from the pattern and the
        // delay and not from a missing ad.
        _world.Loop.RunUntil(() => rig.Sdk.IsInterstitialReady("inter-unit"), 120);

        // 10 s after the close: counted as skips even though the delay has not passed.
        _world.RunSeconds(10);
        Assert.False(rig.Ads.ShowInter());
        Assert.False(rig.Ads.ShowInter());
        Assert.Equal(0, rig.Ads.InterSkipsLeft);
        Assert.False(rig.Ads.ShowInter());
        Assert.Equal(-1, rig.Ads.InterSkipsLeft);
        Assert.False(rig.Ads.InterIsPatternAvailable());

        // Together with the 10 s above this makes at least 31 s since the close, just over the 30
        // s delay. The countdown is already below zero, so the next request shows an ad.
        _world.RunSeconds(21);
        Assert.True(rig.Ads.InterIsPatternAvailable());
        Assert.True(rig.Ads.ShowInter());
        CloseInterstitial(rig);

        var names = _world.CloudEventNames();
        Assert.Equal(2, names.Count(n => n == "interstitial_requested_to_be_shown"));
        Assert.Equal(2, names.Count(n => n == "interstitial_shown"));
        Assert.Equal(2, names.Count(n => n == "interstitial_dismissed"));
    }

    /// <summary>
    /// The scale starts at 0.5 rather than 1 to tell restoring the earlier value apart from
    /// resetting to normal speed.
    /// </summary>
    [Fact]
    public void FullScreenAdFreezesGameTimeUntilItCloses()
    {
        var rig = new AdsTestRig(_world).Ready();
        Time.TimeScale = 0.5f;
        var opened = 0;
        var closed = 0;
        rig.Ads.AdsOpened += () => opened++;
        rig.Ads.AdsClosed += () => closed++;

        rig.Ads.ShowInter();
        rig.WaitForOpenAd();
        // WaitForOpenAd returns once the time scale is 0, so this value is taken after the freeze.
        // The five seconds run next must leave it unchanged.
        var frozenAt = Time.GameTime;
        _world.RunSeconds(5);

        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(frozenAt, Time.GameTime);
        rig.Sdk.CurrentAd!.Close();
        rig.Settle();
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal((1, 1), (opened, closed));
    }

    /// <summary>
    /// The ad is already loaded, so the missing connection is what refuses the request. It still
    /// lowers the countdown from 0 to -1, and a value below zero does not block the request made
    /// once the connection is back.
    /// </summary>
    [Fact]
    public void OfflineInterstitialCountsASkipAndShowsNothing()
    {
        var rig = new AdsTestRig(_world).Ready();
        _world.SetOnline(false);

        Assert.False(rig.Ads.ShowInter());
        Assert.Equal(-1, rig.Ads.InterSkipsLeft);
        Assert.Null(rig.Sdk.CurrentAd);

        _world.SetOnline(true);
        Assert.True(rig.Ads.ShowInter());
    }

    /// <summary>
    /// A pattern with a single entry, such as "5", is replaced by 0;3 without a log line. An entry
    /// that is not a number is dropped with one line and the rest is kept, so "1;x;4" becomes 1;4.
    /// </summary>
    [Theory]
    [InlineData("5", new[] { 0, 3 }, 0)]
    [InlineData("1;x;4", new[] { 1, 4 }, 1)]
    [InlineData("2;3;1", new[] { 2, 3, 1 }, 0)]
    [InlineData("", new[] { 0, 3 }, 1)]
    public void RemotePatternIsParsedOrIgnored(string pattern, int[] expected, int errorLines)
    {
        var rig = new AdsTestRig(_world, pattern);
        // Init is enough here: the pattern is readable as soon as it returns, without running a
        // frame or loading an ad.
        rig.Ads.Init();

        Assert.Equal(expected, rig.Ads.InterPattern);
        Assert.Equal(expected[0], rig.Ads.InterSkipsLeft);
        Assert.Equal(errorLines, _world.Sink.Entries.Count(e => e.Message == "Was not able to parse InterstitialPattern value"));
    }

    /// <summary>
    /// Text that is not a number gives a delay of 0, not the rig's usual 30, and leaves an error in
    /// the log.
    /// </summary>
    [Fact]
    public void UnparsableDelayBecomesZeroWithALogLine()
    {
        var rig = new AdsTestRig(_world, minDelay: "soon");
        rig.Ads.Init();

        Assert.Equal(0f, rig.Ads.MinInterDelay);
        Assert.True(_world.Sink.Contains(LogLevel.Error, "Was not able to parse _minInterDelay parameter"));
    }

    /// <summary>
    /// These entries are whole numbers, so it is their range that rules them out, and the log line
    /// differs from the one for unparsable text. In "-1;2;3" the first entry is dropped and 2;3
    /// remains. In "-5;99999" both are refused, which leaves nothing and brings back 0;3 with two
    /// error lines.
    /// </summary>
    [Theory]
    [InlineData("-1;2;3", new[] { 2, 3 }, 1)]
    [InlineData("1;2147483647;4", new[] { 1, 4 }, 1)]
    [InlineData("-5;99999", new[] { 0, 3 }, 2)]
    public void PatternEntriesOutOfRangeAreSkippedLoggedAndReportedAsNonFatal(string pattern, int[] expected, int refused)
    {
        var rig = new AdsTestRig(_world, pattern);
        rig.Ads.Init();

        Assert.Equal(expected, rig.Ads.InterPattern);
        Assert.Equal(refused, _world.Sink.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("AdsProvider: remote value \"InterstitialPattern\"", StringComparison.Ordinal)));
        Assert.Contains("FormatException", File.ReadAllText(CrashReporter.Reports.FilePath));
    }

    /// <summary>
    /// All three texts are valid numbers that are refused for their size. 3600.5 shows that the
    /// upper limit lies below it. The value is replaced by 0 and not clamped to the nearest limit,
    /// with exactly one error line.
    /// </summary>
    [Theory]
    [InlineData("-30")]
    [InlineData("1e9")]
    [InlineData("3600.5")]
    public void ADelayOutOfRangeBecomesZeroLikeAnUnparsableOneAndIsReported(string delay)
    {
        var rig = new AdsTestRig(_world, minDelay: delay);
        rig.Ads.Init();

        Assert.Equal(0f, rig.Ads.MinInterDelay);
        Assert.Single(_world.Sink.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("AdsProvider: remote value \"_minInterDelay\"", StringComparison.Ordinal));
        Assert.Contains("FormatException", File.ReadAllText(CrashReporter.Reports.FilePath));
    }

    /// <summary>
    /// With the pattern "0;1;2" the countdowns after the three interstitials are 1, 2 and 1 again.
    /// After the last entry the index returns to the second one, so the leading 0 applies just to
    /// the first ad. The delay is 0, which leaves the pattern as the one thing holding ads back.
    /// </summary>
    [Fact]
    public void PatternWrapsToItsSecondEntryAndRewardedVideosCountAsFullScreenAds()
    {
        var rig = new AdsTestRig(_world, "0;1;2", minDelay: "0").Ready();
        var rewarded = new List<bool>();

        Assert.True(rig.Ads.ShowInter());
        CloseInterstitial(rig);
        Assert.Equal(1, rig.Ads.InterSkipsLeft);

        // A rewarded video closed while one skip remains restarts the countdown from the current entry.
        _world.Loop.RunUntil(() => rig.Ads.RVAvailable, 120);
        rig.Ads.ShowRV("ProgressRV", rewarded.Add, null);
        // The video is closed right after opening, so the countdown is restarted by the closing
        // itself, whether or not the video was watched.
        rig.WaitForOpenAd().Close();
        rig.Settle();
        Assert.Equal(1, rig.Ads.InterSkipsLeft);

        _world.Loop.RunUntil(() => rig.Sdk.IsInterstitialReady("inter-unit"), 120);
        _world.RunSeconds(0.1);
        Assert.False(rig.Ads.ShowInter());
        Assert.True(rig.Ads.ShowInter());
        CloseInterstitial(rig);
        Assert.Equal(2, rig.Ads.InterSkipsLeft);

        _world.Loop.RunUntil(() => rig.Sdk.IsInterstitialReady("inter-unit"), 120);
        _world.RunSeconds(0.1);
        Assert.False(rig.Ads.ShowInter());
        Assert.False(rig.Ads.ShowInter());
        Assert.True(rig.Ads.ShowInter());
        CloseInterstitial(rig);
        Assert.Equal(1, rig.Ads.InterSkipsLeft);
    }

    /// <summary>
    /// A video is loaded, yet being offline makes it count as unavailable. The callback gets false
    /// inside ShowRV, before any frame runs.
    /// </summary>
    [Fact]
    public void RewardedVideoOfflineClosesAtOnceWithoutRewardAndIsStillReported()
    {
        var rig = new AdsTestRig(_world).Ready();
        _world.SetOnline(false);
        var results = new List<bool>();

        rig.Ads.ShowRV("CollectSkinRV", results.Add, "skin", 1);

        Assert.Equal(new[] { false }, results);
        // The click event is held back while offline, so the connection must return before the
        // event can be read from the cloud records.
        _world.SetOnline(true);
        var click = _world.LastCloudEvent("rv_button_click")!.Value.GetProperty("parameters");
        Assert.Equal("CollectSkinRV", click.GetProperty("placement").GetString());
        Assert.Equal("False", click.GetProperty("rv_was_available").GetString());
        Assert.Equal("skin", click.GetProperty("reward_type").GetString());
        Assert.Equal("1", click.GetProperty("reward_amount").GetString());
    }

    /// <summary>
    /// The reward depends on how much of the video ran before it was closed: the full length gives
    /// true, half of it gives false.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RewardedVideoRewardsOnlyWhenWatchedToTheEnd(bool watchToEnd)
    {
        var rig = new AdsTestRig(_world).Ready();
        var results = new List<bool>();

        rig.Ads.ShowRV("ProgressRV", results.Add, null);
        var ad = rig.WaitForOpenAd();
        Assert.False(rig.Ads.RVAvailable);
        _world.RunSeconds(watchToEnd ? ad.DurationSeconds : ad.DurationSeconds / 2);
        // Even after the full length has run, the callback waits for the ad to be closed.
        Assert.Empty(results);
        Assert.True(ad.Close());
        rig.Settle();

        Assert.Equal(new[] { watchToEnd }, results);
        var names = _world.CloudEventNames();
        Assert.Contains("rewarded_video_shown", names);
        Assert.Contains(watchToEnd ? "rewarded_video_closed_reward" : "rewarded_video_closed_no_reward", names);
        Assert.Equal("True", _world.LastCloudEvent("rv_button_click")!.Value.GetProperty("parameters").GetProperty("rv_was_available").GetString());
        // ShowRV was given null as the reward type, and the parameter is then left out of the
        // event instead of being sent empty.
        Assert.False(_world.LastCloudEvent("rv_button_click")!.Value.GetProperty("parameters").TryGetProperty("reward_type", out _));
    }

    /// <summary>
    /// The reward earned by the first video must not carry over to the second. The results are true
    /// and then false, with a single no-reward event for the video stopped halfway.
    /// </summary>
    [Fact]
    public void AVideoClosedEarlyAfterAFullOnePaysNothing()
    {
        var rig = new AdsTestRig(_world).Ready();
        var results = new List<bool>();

        rig.Ads.ShowRV("ProgressRV", results.Add, null);
        var full = rig.WaitForOpenAd();
        _world.RunSeconds(full.DurationSeconds);
        Assert.True(full.Close());
        rig.Settle();
        _world.Loop.RunUntil(() => rig.Ads.RVAvailable, 120);

        rig.Ads.ShowRV("ProgressRV", results.Add, null);
        var early = rig.WaitForOpenAd();
        _world.RunSeconds(early.DurationSeconds / 2);
        Assert.True(early.Close());
        rig.Settle();

        Assert.Equal(new[] { true, false }, results);
        Assert.Equal(1, _world.CloudEventNames().Count(n => n == "rewarded_video_closed_no_reward"));
    }

    /// <summary>
    /// RVAvailable is false while a video plays, which must not be taken for a load that is
    /// overdue. The run goes 5 s past rvRefetchTime with the ad still open, and the refetch warning
    /// must stay out of the log.
    /// </summary>
    [Fact]
    public void NoRefetchIsRequestedBehindARewardedVideoThatIsPlaying()
    {
        var rig = new AdsTestRig(_world).Ready();
        var results = new List<bool>();
        rig.Ads.ShowRV("ProgressRV", results.Add, null);
        var ad = rig.WaitForOpenAd();

        _world.RunSeconds(rig.Ads.rvRefetchTime + 5); // a long look at the video, not closed yet

        Assert.False(_world.Sink.Contains(LogLevel.Warning, "RV Refetch from Update!"));
        Assert.True(ad.Close());
        rig.Settle();
        Assert.Equal(new[] { true }, results);
    }

    /// <summary>
    /// The second caller is answered with false at once and its click is reported as unavailable.
    /// The first callback stays registered and gets true after the full length, while the second
    /// list keeps its one entry, so the closing does not call that callback again.
    /// </summary>
    [Fact]
    public void ASecondRequestDuringPlaybackGetsFalseAndTheFirstCallerKeepsItsReward()
    {
        var rig = new AdsTestRig(_world).Ready();
        var first = new List<bool>();
        var second = new List<bool>();
        rig.Ads.ShowRV("ProgressRV", first.Add, null);
        var ad = rig.WaitForOpenAd();

        rig.Ads.ShowRV("CollectSkinRV", second.Add, "skin", 1);
        Assert.Equal(new[] { false }, second);
        Assert.Empty(first);
        Assert.Equal("False", _world.LastCloudEvent("rv_button_click")!.Value.GetProperty("parameters").GetProperty("rv_was_available").GetString());

        _world.RunSeconds(ad.DurationSeconds);
        Assert.True(ad.Close());
        rig.Settle();

        Assert.Equal(new[] { true }, first);
        Assert.Equal(new[] { false }, second);
        Assert.Contains("rewarded_video_closed_reward", _world.CloudEventNames());
    }

    /// <summary>
    /// Both conversions of OnClosed give delegates that compare equal, and the two requests
    /// together must lead to one call.
    /// </summary>
    [Fact]
    public void CallbackPassedTwiceIsCalledOnceAndNotAgainByLaterVideos()
    {
        var rig = new AdsTestRig(_world).Ready();
        var calls = 0;
        void OnClosed(bool reward) => calls++;

        rig.Ads.ShowRV("ProgressRV", OnClosed, null);
        rig.Ads.ShowRV("ProgressRV", OnClosed, null);
        _world.Loop.RunFrames(3);
        rig.Sdk.CurrentAd?.Close();
        rig.Settle();
        Assert.Equal(1, calls);

        _world.Loop.RunUntil(() => rig.Ads.RVAvailable, 120);
        // A null callback is accepted. This later video would raise the count to 2 if the earlier
        // callback were still registered.
        rig.Ads.ShowRV("ProgressRV", null, null);
        rig.WaitForOpenAd().Close();
        rig.Settle();
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Calls Init and not Ready, because Ready waits for a loaded video and here the loads fail.
    /// The listener is added first so that it sees the first change of availability.
    /// </summary>
    [Fact]
    public void FailedRewardedLoadsAreRetriedWithGrowingDelaysUntilOneSucceeds()
    {
        var rig = new AdsTestRig(_world, network: n => n.LoadFailureRate = 1f);
        var changes = new List<bool>();
        rig.Ads.RVAvailabilityChanged += changes.Add;
        rig.Ads.Init();

        // Loads take 0.5 s; retries wait 0, 2 and 4 s: three failures land within about 7.5 s.
        _world.RunSeconds(7.7);
        // Counting 0.1 s for start-up, the failures land at about 0.6, 1.1 and 3.6 s, and the
        // fourth would come at about 8.1 s. The 7.7 s run therefore sees exactly three.
        Assert.Equal(3, _world.Sink.Entries.Count(e => e.Message.StartsWith("RV Failed To Load, error code: NO_FILL", StringComparison.Ordinal)));
        Assert.False(rig.Ads.RVAvailable);

        rig.Manager.Simulation.LoadFailureRate = 0f;
        // Nine seconds leave room for one more retry, whose wait would be 8 s.
        _world.RunSeconds(9);
        Assert.True(rig.Ads.RVAvailable);
        // The event reports changes, not attempts: the failed loads raise nothing and the first
        // success raises a single true.
        Assert.Equal(new[] { true }, changes);
    }

    /// <summary>
    /// The ad does not get as far as opening, so the test settles without WaitForOpenAd. The caller
    /// must still get its false, game time must run at normal speed, and a new video must load.
    /// </summary>
    [Fact]
    public void RewardedVideoThatFailsToPlayClosesWithoutRewardAndLoadsAgain()
    {
        var rig = new AdsTestRig(_world, network: n => n.PlayFailureRate = 1f).Ready();
        var results = new List<bool>();

        rig.Ads.ShowRV("ProgressRV", results.Add, null);
        rig.Settle();

        Assert.Equal(new[] { false }, results);
        Assert.True(_world.Sink.Contains(LogLevel.Error, "RV Failed To Play, error code: PLAYBACK_ERROR"));
        Assert.Equal(1f, Time.TimeScale);
        _world.Loop.RunUntil(() => rig.Ads.RVAvailable, 120);
        Assert.True(rig.Ads.RVAvailable);
    }

    [Fact]
    public void ImpressionsAndBannerAreReported()
    {
        var rig = new AdsTestRig(_world).Ready();

        var banner = rig.Sdk.Banner!;
        Assert.Equal((BannerPosition.BottomCenter, 320, 50), (banner.Position, banner.Width, banner.Height));
        rig.Ads.ShowBanner();
        Assert.True(banner.OnScreen);
        rig.Ads.HideBanner();
        Assert.False(banner.OnScreen);

        rig.Ads.ShowInter();
        // The impression is read once the ad is on screen, since showing the ad is what produces
        // it.
        rig.WaitForOpenAd();
        var impression = _world.LastCloudEvent("ad_impression_shown")!.Value.GetProperty("parameters");
        Assert.Equal("inter-unit", impression.GetProperty("adunit").GetString());
        Assert.Equal("INTER", impression.GetProperty("adunit_format").GetString());
        // The revenue arrives as text and is parsed with the invariant culture, so the machine's
        // decimal separator does not matter.
        Assert.True(double.Parse(impression.GetProperty("publisher_revenue").GetString()!, System.Globalization.CultureInfo.InvariantCulture) > 0);
    }

    [Fact]
    public void DisabledBannerIsNeverRequested()
    {
        var rig = new AdsTestRig(_world);
        // The setting has to change before Ready, which runs Init. Ready waits for the two
        // full-screen formats and not for a banner, so it still completes.
        rig.Ads._settings._bannerDisabled = true;
        rig.Ready();

        Assert.Null(rig.Sdk.Banner);
    }

    [Fact]
    public void DestroyedProviderDetachesEveryHandlerFromTheAdNetwork()
    {
        var rig = new AdsTestRig(_world).Ready();
        // The count is exact, so adding or removing a subscription in the provider means changing
        // it here too.
        Assert.Equal(16, rig.Sdk.ListenerCount);

        EngineObject.Destroy(rig.Ads);
        _world.Loop.RunFrames(1);
        Assert.Equal(0, rig.Sdk.ListenerCount);

        // An ad the network still shows no longer reaches the provider that is gone: once the report has
        // reached a listener of the test's own, game time is still running.
        var shown = 0;
        rig.Sdk.InterstitialShown += _ => shown++;
        rig.Sdk.ShowInterstitial("inter-unit");
        _world.Loop.RunUntil(() => shown == 1, 30);
        Assert.Equal(1, shown);
        Assert.Equal(1f, Time.TimeScale);
        Assert.DoesNotContain("interstitial_shown", _world.CloudEventNames());
    }

    [Fact]
    public void BackoffTimerGrowsToItsCeilingAndResetsToTheStartingDelay()
    {
        var timer = new BackoffTimer(2, 2, 60);
        // The first wait is 0, then 2 and doubling up to 32, and the next step of 64 is cut to 60.
        // ToArray makes the eight calls happen now; left lazy, they would run after Reset.
        var delays = Enumerable.Range(0, 8).Select(_ => timer.GetSecondsAndIncrease()).ToArray();
        timer.Reset();

        Assert.Equal(new float[] { 0, 2, 4, 8, 16, 32, 60, 60 }, delays);
        // After Reset the first wait is the starting delay of 2, not the 0 that a new timer gives.
        Assert.Equal(2, timer.GetSecondsAndIncrease());
    }
}
