using Engine;

namespace Kestrel;

/// <summary>
/// The play-session clock: keeps the session in progress in storage, closes it after more than 30 minutes
/// without activity (reporting it), and counts consecutive days of play. Calendar time comes from <see cref="Clock"/>.
/// </summary>
public class DateTimeModule : Behaviour
{
    public const string LAST_SESSION = "LastSession";
    public const string SESSION_FINISHED_EVENT = "session_finished";
    public const double SESSION_TIMEOUT_MINUTES = 30.0;
    public const string LAST_CONSECUTIVE_DAY = "LastConsecutiveDay";
    public const string CONSECUTIVE_DAYS = "ConscutiveDays";

    /// <summary>The longest streak a save may hold (about 270 years of days); a larger stored one is damage.</summary>
    public const int MaxConsecutiveDays = 100_000;
    public const string CONSECUTIVE_DAYS_EVENT = "consecutive_days";

    private SessionContainer _currentSession;
    private ISystemClock? _clock;

    /// <summary>Raised with the new streak when a consecutive day is counted.</summary>
    public event Action<int>? ConsecutiveDayStarted;

    /// <summary>The calendar clock; defaults to <see cref="SystemClock.Current"/>.</summary>
    public ISystemClock Clock
    {
        get => _clock ?? SystemClock.Current;
        set => _clock = value;
    }

    public int ConsecutiveDays => StorageModule.GetValueInRange(CONSECUTIVE_DAYS, 0, 0, MaxConsecutiveDays);

    /// <summary>The session in progress.</summary>
    public SessionContainer CurrentSession => _currentSession;

    /// <summary>
    /// Loads the stored session or starts one; called by the start-up sequence. A stored session whose last activity
    /// is more than 30 minutes old is closed at once, as a resume would close it: the desktop host reports no resume
    /// at start, and without this a player back the next day would get neither the finished session nor the day.
    /// </summary>
    public void Init()
    {
        var fresh = NewSession();
        _currentSession = StorageModule.HasKey(LAST_SESSION) ? StorageModule.GetValue(LAST_SESSION, fresh) : fresh;
        // A record that cannot be read comes back as the zero value (the storage logs why); continuing it would
        // report a session that began in year 1, so the fresh one takes its place.
        var continued = _currentSession.StartTimeUTC != default;
        if (!continued)
            _currentSession = fresh;
        if (!StorageModule.HasKey(LAST_CONSECUTIVE_DAY))
            StorageModule.SetValue(LAST_CONSECUTIVE_DAY, LocalToday());
        if (continued && IsStale(_currentSession, Clock.UtcNow))
            HandlePreviousSession();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            SaveLastInteractionTime();
        else
            HandlePreviousSession();
    }

    protected override void OnApplicationQuit() => SaveLastInteractionTime();

    public void SaveLastInteractionTime()
    {
        _currentSession.LastActivityTimeUTC = Clock.UtcNow;
        _currentSession.TimeZoneID = Clock.LocalTimeZone.Id;
        StorageModule.SetValue(LAST_SESSION, _currentSession);
    }

    /// <summary>On resume: continue the stored session, or report it as finished and start a new one.</summary>
    public void HandlePreviousSession()
    {
        if (!StorageModule.HasKey(LAST_SESSION))
            return;
        var stored = StorageModule.GetValue<SessionContainer>(LAST_SESSION);
        if (!IsStale(stored, Clock.UtcNow))
        {
            SaveLastInteractionTime();
            return;
        }
        ReportFinishedSession(stored);
        CheckConsecutiveDays();
        _currentSession = NewSession();
        StorageModule.SetValue(LAST_SESSION, _currentSession);
    }

    public void CheckConsecutiveDays()
    {
        var last = StorageModule.GetValue(LAST_CONSECUTIVE_DAY, DateTime.MinValue);
        var today = LocalToday();
        var days = (today - last.Date).TotalDays;
        if (days < 1)
            return;
        if (days > 1)
        {
            StorageModule.SetValue(CONSECUTIVE_DAYS, 0);
        }
        else
        {
            var streak = Math.Min(StorageModule.GetValueInRange(CONSECUTIVE_DAYS, 0, 0, MaxConsecutiveDays) + 1, MaxConsecutiveDays);
            StorageModule.SetValue(CONSECUTIVE_DAYS, streak);
            AnalyticsEvents.Send(CONSECUTIVE_DAYS_EVENT, new Dictionary<string, object> { ["days"] = streak });
            ConsecutiveDayStarted?.Invoke(streak);
        }
        StorageModule.SetValue(LAST_CONSECUTIVE_DAY, today);
    }

    private void ReportFinishedSession(SessionContainer stored)
    {
        try
        {
            var start = AsUtc(stored.StartTimeUTC);
            var last = AsUtc(stored.LastActivityTimeUTC);
            var zone = FindZone(stored.TimeZoneID);
            var payload = new Dictionary<string, object>
            {
                ["session_start_local_time"] = TimeZoneInfo.ConvertTimeFromUtc(start, zone).Hour,
                ["session_duration_minutes"] = (int)(last - start).TotalMinutes,
                ["start_time_utc"] = start.ToString("s", System.Globalization.CultureInfo.InvariantCulture),
                ["last_activity_time_utc"] = last.ToString("s", System.Globalization.CultureInfo.InvariantCulture),
            };
            AnalyticsEvents.Send(SESSION_FINISHED_EVENT, payload);
        }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException or ArgumentException or System.Security.SecurityException)
        {
            Log.Error("DateTimeModule.HandlePreviousSession: " + e.Message, this);
        }
    }

    private TimeZoneInfo FindZone(string? id)
    {
        var local = Clock.LocalTimeZone;
        if (id == local.Id)
            return local;
        return TimeZoneInfo.FindSystemTimeZoneById(id ?? throw new TimeZoneNotFoundException("The stored session has no time zone."));
    }

    private SessionContainer NewSession() => new(Clock.UtcNow, Clock.LocalTimeZone.Id);

    /// <summary>
    /// Today's date in the clock's zone, as a calendar date with no zone attached: stored that way it reads back as
    /// the same day wherever the device is later, where a local time with its offset would move to the day before
    /// after a flight west.
    /// </summary>
    private DateTime LocalToday() => DateTime.SpecifyKind(SystemClock.LocalNow(Clock).Date, DateTimeKind.Unspecified);

    private static bool IsStale(SessionContainer session, DateTime utcNow) =>
        utcNow - AsUtc(session.LastActivityTimeUTC) > TimeSpan.FromMinutes(SESSION_TIMEOUT_MINUTES);

    /// <summary>Stored times are UTC; a value read back without a kind is taken as UTC too.</summary>
    private static DateTime AsUtc(DateTime value) => value.Kind == DateTimeKind.Utc ? value : DateTime.SpecifyKind(value, DateTimeKind.Utc);
}
