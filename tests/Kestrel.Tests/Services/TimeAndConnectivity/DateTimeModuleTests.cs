/*
 * Checks how DateTimeModule splits play into sessions and counts consecutive local days, using a
 * clock moved by hand. Each test builds a StorageTestWorld first, because it resets the engine and
 * gives the store its folder, then initializes the store, creates a module and calls Init. Time in
 * the background is a pause, a clock step and a resume. Results are read from the module, the
 * recorded analytics events and the values in the store.
 */
using Engine;

namespace Kestrel.Tests.Services;

public class DateTimeModuleTests
{
    /// <summary>
    /// Returns the module with its clock set but Init not yet called, so a test can still subscribe
    /// to events before the module starts.
    /// </summary>
    private static DateTimeModule NewModule(TestClock clock)
    {
        var module = new GameObject("services").AddComponent<DateTimeModule>();
        module.Clock = clock;
        return module;
    }

    /// <summary>
    /// The clock moves only between the two signals, so the module sees the gap as time in the
    /// background. No frames run here, so the signals themselves must do the work the tests assert.
    /// </summary>
    private static void PauseFor(StorageTestWorld world, TestClock clock, TimeSpan gap)
    {
        world.Loop.SendApplicationPause(true);
        clock.Advance(gap);
        world.Loop.SendApplicationPause(false);
    }

    /// <summary>
    /// Timeline: start 17:05:09, pause 17:15:09, resume 17:44:09 after 29 minutes, pause 17:49:09,
    /// resume 18:20:09 after 31 minutes. Only the second gap passes the limit.
    /// </summary>
    [Fact]
    public void A_resume_within_30_minutes_continues_the_session_and_a_longer_gap_reports_it()
    {
        using var world = new StorageTestWorld();
        using var analytics = new RecordingAnalytics();
        StorageModule.Initialize();
        var clock = new TestClock(new DateTime(2021, 3, 4, 17, 5, 9));
        var module = NewModule(clock);
        module.Init();

        clock.Advance(TimeSpan.FromMinutes(10));
        PauseFor(world, clock, TimeSpan.FromMinutes(29));
        Assert.Empty(analytics.Events);
        Assert.Equal(new DateTime(2021, 3, 4, 17, 5, 9), module.CurrentSession.StartTimeUTC);
        // The resume also moves the stored activity time forward, here to 17:44:09.
        Assert.Equal(clock.UtcNow, StorageModule.GetValue<SessionContainer>("LastSession").LastActivityTimeUTC);

        clock.Advance(TimeSpan.FromMinutes(5));
        PauseFor(world, clock, TimeSpan.FromMinutes(31));

        var finished = analytics.Single("session_finished")!;
        Assert.Equal(17, finished["session_start_local_time"]);
        // The short gap counts as play and the closing one does not: 17:05:09 to 17:49:09 is 44
        // minutes.
        Assert.Equal(10 + 29 + 5, finished["session_duration_minutes"]);
        Assert.Equal("2021-03-04T17:05:09", finished["start_time_utc"]);
        Assert.Equal("2021-03-04T17:49:09", finished["last_activity_time_utc"]);
        Assert.Equal(clock.UtcNow, module.CurrentSession.StartTimeUTC);
        Assert.Equal(clock.UtcNow, StorageModule.GetValue<SessionContainer>("LastSession").StartTimeUTC);
    }

    /// <summary>
    /// The session crosses local midnight and the resume comes at 08:30 local, so only the start
    /// time read at UTC+2 gives 23; plain UTC would give 21.
    /// </summary>
    [Fact]
    public void The_start_hour_is_reported_in_the_stored_time_zone()
    {
        using var world = new StorageTestWorld();
        using var analytics = new RecordingAnalytics();
        StorageModule.Initialize();
        var clock = new TestClock(new DateTime(2021, 3, 4, 21, 50, 0), utcOffsetHours: 2); // 23:50 local
        var module = NewModule(clock);
        module.Init();

        clock.Advance(TimeSpan.FromMinutes(40));
        PauseFor(world, clock, TimeSpan.FromHours(8));

        var finished = analytics.Single("session_finished")!;
        Assert.Equal(23, finished["session_start_local_time"]);
        Assert.Equal(40, finished["session_duration_minutes"]);
    }

    [Fact]
    public void A_session_from_an_unknown_time_zone_is_logged_instead_of_reported_and_a_new_one_starts()
    {
        using var world = new StorageTestWorld();
        using var analytics = new RecordingAnalytics();
        StorageModule.Initialize();
        var clock = new TestClock(new DateTime(2021, 3, 4, 10, 0, 0));
        // Seeded before Init so that the module finds it as the stored session. It began two hours
        // ago, past the limit, so the module tries to close it and meets a zone id that does not
        // exist.
        StorageModule.SetValue("LastSession", new SessionContainer(clock.UtcNow.AddHours(-2), "Nowhere/Atlantis"));
        var module = NewModule(clock);
        module.Init();

        world.Loop.SendApplicationPause(false);

        Assert.DoesNotContain("session_finished", analytics.Names);
        Assert.True(world.Sink.Contains(LogLevel.Error, "DateTimeModule.HandlePreviousSession: "));
        Assert.Equal(clock.UtcNow, StorageModule.GetValue<SessionContainer>("LastSession").StartTimeUTC);
    }

    [Fact]
    public void An_unreadable_stored_session_is_replaced_by_a_fresh_one()
    {
        using var world = new StorageTestWorld();
        using var analytics = new RecordingAnalytics();
        StorageModule.Initialize();
        var clock = new TestClock(new DateTime(2021, 3, 4, 10, 0, 0));
        // An integer under the session's key cannot be read as a SessionContainer, so Init has to
        // fall back to a session that starts now.
        StorageModule.SetValue("LastSession", 5);
        var module = NewModule(clock);
        module.Init();

        Assert.Equal(clock.UtcNow, module.CurrentSession.StartTimeUTC);
        clock.Advance(TimeSpan.FromMinutes(10));
        PauseFor(world, clock, TimeSpan.FromMinutes(31));

        var finished = analytics.Single("session_finished")!;
        Assert.Equal(10, finished["session_duration_minutes"]);
        Assert.Equal("2021-03-04T10:00:00", finished["start_time_utc"]);
    }

    [Fact]
    public void The_stored_session_carries_over_a_restart()
    {
        using var world = new StorageTestWorld();
        StorageModule.Initialize();
        var clock = new TestClock(new DateTime(2021, 3, 4, 10, 0, 0));
        NewModule(clock).Init();
        world.Loop.SendApplicationQuit();
        world.Restart();
        StorageModule.Initialize();
        // The same clock object outlives the restart, so the gap between the runs is three
        // minutes, within the limit, and the start stays at 10:00 instead of becoming 10:03.
        clock.Advance(TimeSpan.FromMinutes(3));

        var module = NewModule(clock);
        module.Init();

        Assert.Equal(new DateTime(2021, 3, 4, 10, 0, 0), module.CurrentSession.StartTimeUTC);
    }

    /// <summary>
    /// Local dates at UTC-5 run 4, 4, 5, 6 and 8 March. The first day only sets the baseline, so
    /// the 5th gives 1 and the 6th gives 2; the 7th is missed, so the 8th sets the count to 0.
    /// </summary>
    [Fact]
    public void Consecutive_days_count_up_by_one_and_a_skipped_day_resets_the_streak_silently()
    {
        using var world = new StorageTestWorld();
        using var analytics = new RecordingAnalytics();
        StorageModule.Initialize();
        var clock = new TestClock(new DateTime(2021, 3, 4, 20, 0, 0), utcOffsetHours: -5);
        var module = NewModule(clock);
        var raised = new List<int>();
        module.ConsecutiveDayStarted += raised.Add;
        module.Init();

        PauseFor(world, clock, TimeSpan.FromHours(2)); // same local day (15:00 -> 17:00)
        PauseFor(world, clock, TimeSpan.FromDays(1));
        PauseFor(world, clock, TimeSpan.FromDays(1));
        var streakEvents = analytics.Events.Where(e => e.Name == "consecutive_days").Select(e => e.Payload!["days"]).ToList();
        Assert.Equal(new object[] { 1, 2 }, streakEvents);
        Assert.Equal(new[] { 1, 2 }, raised);
        Assert.Equal(2, module.ConsecutiveDays);

        PauseFor(world, clock, TimeSpan.FromDays(2));

        Assert.Equal(0, module.ConsecutiveDays);
        // Still two events, because the reset changes the count without reporting it. The 8th is
        // stored all the same, as the day the next check compares with.
        Assert.Equal(2, analytics.Events.Count(e => e.Name == "consecutive_days"));
        Assert.Equal(SystemClock.LocalNow(clock).Date, StorageModule.GetValue<DateTime>("LastConsecutiveDay"));
    }

    [Fact]
    public void A_start_long_after_the_last_activity_closes_the_stored_session_and_counts_the_day_as_a_resume_would()
    {
        using var world = new StorageTestWorld();
        using var analytics = new RecordingAnalytics();
        StorageModule.Initialize();
        var clock = new TestClock(new DateTime(2021, 3, 4, 18, 0, 0));
        var first = NewModule(clock);
        first.Init();
        clock.Advance(TimeSpan.FromMinutes(25));
        // Quitting at 18:25 fixes the last activity, which is why the later report says 25 minutes
        // although the next run begins 20 hours after it.
        world.Loop.SendApplicationQuit();

        // The next day the game starts again; the host reports no resume at start.
        world.Restart();
        // The recorder has to be in place again before Init, since Init itself closes the old
        // session and counts the day.
        analytics.Install();
        StorageModule.Initialize();
        clock.Advance(TimeSpan.FromHours(20));
        var module = NewModule(clock);
        module.Init();

        var finished = analytics.Single("session_finished")!;
        Assert.Equal(25, finished["session_duration_minutes"]);
        Assert.Equal("2021-03-04T18:00:00", finished["start_time_utc"]);
        Assert.Equal(new object[] { 1 }, analytics.Events.Where(e => e.Name == "consecutive_days").Select(e => e.Payload!["days"]));
        Assert.Equal(clock.UtcNow, module.CurrentSession.StartTimeUTC);
        Assert.Equal(clock.UtcNow, StorageModule.GetValue<SessionContainer>("LastSession").StartTimeUTC);

        // The first later resume within the half hour keeps the new session and reports nothing more.
        PauseFor(world, clock, TimeSpan.FromMinutes(5));
        Assert.Single(analytics.Events, e => e.Name == "session_finished");
    }

    /// <summary>
    /// Midnight on the 4th at UTC+3 is 16:00 on the 3rd at UTC-5. A day kept as a moment in time
    /// would come back as the 3rd, and the 4th would then count as a consecutive day.
    /// </summary>
    [Fact]
    public void The_counted_day_keeps_its_date_when_the_device_moves_west_to_another_time_zone()
    {
        using var world = new StorageTestWorld();
        using var analytics = new RecordingAnalytics();
        StorageModule.Initialize();
        using (MachineTimeZone.Use("Etc/GMT-3")) // UTC+3
        {
            var clock = new TestClock(new DateTime(2021, 3, 4, 6, 0, 0)) { LocalTimeZone = TimeZoneInfo.Local }; // 09:00 on the 4th
            NewModule(clock).Init();
            world.Store.Sync();
        }

        using (MachineTimeZone.Use("Etc/GMT+5")) // UTC-5
        {
            world.Restart();
            analytics.Install();
            StorageModule.Initialize();
            var clock = new TestClock(new DateTime(2021, 3, 4, 20, 0, 0)) { LocalTimeZone = TimeZoneInfo.Local }; // 15:00 on the 4th
            var module = NewModule(clock);
            module.Init();
            // Called directly as well, to show that a repeated check on the same local date adds
            // nothing.
            module.CheckConsecutiveDays();

            Assert.DoesNotContain("consecutive_days", analytics.Names);
            Assert.Equal(0, module.ConsecutiveDays);
            Assert.Equal(new DateTime(2021, 3, 4), StorageModule.GetValue<DateTime>("LastConsecutiveDay"));
        }
    }
}
