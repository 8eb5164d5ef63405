using System.Globalization;
using System.Text;
using Engine;

namespace Kestrel;

/// <summary>
/// The one sink for analytics events. Each event goes to the cloud analytics service and to the engine's
/// analytics. Events sent offline wait (newest first) until connectivity returns; events that arrive before the
/// cloud service is initialised wait until it is. Also drives install attribution and applies analytics consent.
/// </summary>
public class AnalyticsProvider : Behaviour, IAnalyticsEventSink
{
    /// <summary>Editor-set.</summary>
    public AnalyticsSettings _settings = new();

    private readonly Stack<PendingEventData> _commonPendingEvents = new();
    private readonly Stack<PendingEventData> _cloudPendingEvents = new();
    // Dictionary payloads and one-parameter events are turned into this, so every event takes one path.
    private readonly AnalyticsParameters _converted = new(8);
    private readonly StringBuilder _stringBuilder = new(100);
    private AttributionSdk? _attribution;
    private bool _wasAttributionFirstInitialization;
    private BaseCloudInitializer? _cloudInitializer;
    private bool _subscribed;

    /// <summary>
    /// Raised with the name of every event the game sends, in order, whether it goes out now or waits for
    /// connectivity (replays compare runs by this sequence). Its listeners belong to the engine world.
    /// </summary>
    public static event Action<string>? EventSent
    {
        add => SentListeners.Sent += value;
        remove => SentListeners.Sent -= value;
    }

    private static Listeners SentListeners => EngineLoop.Current.GetOrCreate(static () => new Listeners());

    public bool GdprConsentEnabled => _settings.GdprConsentEnabled;

    public bool ForceShowGdprWindow => _settings.ForceShowGdprWindow;

    /// <summary>Events waiting for connectivity (for diagnostics and tests).</summary>
    public int OfflinePendingCount => _commonPendingEvents.Count;

    /// <summary>Events waiting for the cloud service to initialise.</summary>
    public int CloudPendingCount => _cloudPendingEvents.Count;

    /// <summary>The attribution instance, or null until attribution was first activated.</summary>
    public AttributionSdk? Attribution => _attribution;

    /// <summary>Subscribes to connectivity changes and to the cloud initialiser of the service provider.</summary>
    public void Init() => Init(ServiceProvider.CloudInitializer);

    /// <summary>As <see cref="Init()"/> with a given cloud initialiser (scenes without a service provider, tests).</summary>
    public void Init(BaseCloudInitializer? cloudInitializer)
    {
        Unsubscribe();
        _cloudInitializer = cloudInitializer;
        InternetChecker.InternetAvailabilityChanged += OnInternetAvailabilityChanged;
        if (_cloudInitializer is not null)
            _cloudInitializer.CloudInitializationFinished += OnCloudInitializationFinished;
        _subscribed = true;
        // Framework services without a reference to this provider (remote configuration, session clock) send here.
        AnalyticsEvents.Sink = this;
        // Events sent before Init (the start-up's "loading_started") would otherwise wait for a success report
        // that may already have happened, or never come when the initialiser was marked ready without one.
        if (CloudReady)
            DrainCloudQueue();
    }

    public void SendEvent(string name, string payloadKey, object? payloadValue)
    {
        name = RemoveSpaces(name);
        if (payloadValue is not null && !string.IsNullOrEmpty(payloadKey))
        {
            Send(name, _converted.Clear().Set(AnalyticsParameter.OfObject(payloadKey, payloadValue)));
            return;
        }
        Send(name, null);
    }

    public void SendEvent(string name, Dictionary<string, object>? payload) =>
        Send(name, payload is null ? null : _converted.SetAll(payload));

    /// <summary>Sends an event with unboxed parameters; the caller may fill them again once this returns.</summary>
    public void Send(string name, AnalyticsParameters? parameters)
    {
        SentListeners.Sent?.Invoke(name);
#if DEBUG
        LogEvent(name, parameters);
#endif
        if (InternetChecker.InternetAvailable)
            SendEventInternal(name, parameters);
        else
            _commonPendingEvents.Push(new PendingEventData(name, parameters));
    }

    public static void SetUserProperty(string key, string value) => CloudAnalytics.SetUserProperty(key, value);

    /// <summary>Allows attribution from now on and activates it (the start-up sequence calls this once).</summary>
    public void InitializeAttribution()
    {
        _wasAttributionFirstInitialization = true;
        ActivateAttribution(false);
    }

    public void OptInAnalytics()
    {
        CloudAnalytics.SetAnalyticsCollectionEnabled(true);
        CrashReporter.SetCrashlyticsCollectionEnabled(true);
        EngineAnalytics.Enabled = true;
        EngineAnalytics.DeviceStatsEnabled = true;
        EngineAnalytics.InitializeOnStartup = true;
        EngineAnalytics.PerformanceReportingEnabled = true;
        EngineAnalytics.LimitUserTracking = false;
        EngineAnalytics.ResumeInitialization();
    }

    public void OptOutAnalytics()
    {
        CloudAnalytics.SetAnalyticsCollectionEnabled(false);
        CrashReporter.SetCrashlyticsCollectionEnabled(false);
        SwitchEngineAnalyticsOff();
    }

    /// <summary>The engine part of opting out, once when the application loads: the game's boot calls it before the first scene.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void DisableEngineAnalyticsOnStartup() => SwitchEngineAnalyticsOff();

    private static void SwitchEngineAnalyticsOff()
    {
        EngineAnalytics.Enabled = false;
        EngineAnalytics.DeviceStatsEnabled = false;
        EngineAnalytics.InitializeOnStartup = false;
        EngineAnalytics.PerformanceReportingEnabled = false;
        EngineAnalytics.LimitUserTracking = true;
        EngineAnalytics.DeferInitialization();
    }

    public void OptInAttribution() => ActivateAttribution(true);

    public void OptOutAttribution() => ActivateAttribution(true);

    public void SendEventToAttribution(string eventName) => AttributionSdk.GetInstance(_settings.AttributionApiKey).SendEvent(eventName);

    public void SendAttributionTestEvent() => SendEventToAttribution("tets");

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
            ActivateAttribution(false);
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (ReferenceEquals(AnalyticsEvents.Sink, this))
            AnalyticsEvents.Sink = null;
    }

    private void Unsubscribe()
    {
        if (!_subscribed)
            return;
        InternetChecker.InternetAvailabilityChanged -= OnInternetAvailabilityChanged;
        if (_cloudInitializer is not null)
            _cloudInitializer.CloudInitializationFinished -= OnCloudInitializationFinished;
        _subscribed = false;
    }

    private bool CloudReady => _cloudInitializer is not null && !_cloudInitializer.IsDestroyed && _cloudInitializer.CloudIsReady;

    private void SendEventInternal(string name, AnalyticsParameters? parameters)
    {
        name = RemoveSpaces(name);
        if (CloudReady)
            CloudAnalytics.LogEvent(name, parameters);
        else
            _cloudPendingEvents.Push(new PendingEventData(name, parameters));
        EngineAnalytics.CustomEvent(name, parameters);
    }

    /// <summary>Every parameter reaches the cloud service as text, written the same way on every machine.</summary>
    internal static string ToText(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;

    private void OnInternetAvailabilityChanged(bool available)
    {
        if (!available)
            return;
        ActivateAttribution(false);
        while (_commonPendingEvents.Count > 0)
        {
            var e = _commonPendingEvents.Pop();
            SendEventInternal(e.Name, e.Payload);
        }
        if (CloudReady)
            DrainCloudQueue();
    }

    private void OnCloudInitializationFinished(bool success)
    {
        if (success)
            DrainCloudQueue();
    }

    private void DrainCloudQueue()
    {
        while (_cloudPendingEvents.Count > 0)
        {
            var e = _cloudPendingEvents.Pop();
            CloudAnalytics.LogEvent(e.Name, e.Payload);
        }
    }

    private void ActivateAttribution(bool reInitialize)
    {
        if (!_wasAttributionFirstInitialization)
            return;
        if (!reInitialize && (_attribution is not null || !InternetChecker.InternetAvailable))
            return;
        _attribution = AttributionSdk.GetInstance(_settings.AttributionApiKey);
        var provider = ServiceProvider.HasInstance ? ServiceProvider.Instance : null;
        if (provider is not null && provider.GdprApplicable)
        {
            if (provider.GdprAttributionConsentGranted)
                _attribution.OptIn();
            else
                _attribution.OptOut();
        }
        else if (provider is not null && provider.StoredRefusal(ServiceProvider.AttributionGdprConsentGrantedKey))
        {
            // A refusal given in an earlier start still holds when the zone is not checked again.
            _attribution.OptOut();
        }
        _attribution.Connect();
    }

    private static string RemoveSpaces(string name) => name.Contains(' ') ? name.Replace(" ", string.Empty) : name;

#if DEBUG
    private void LogEvent(string name, AnalyticsParameters? parameters)
    {
        _stringBuilder.Clear();
        _stringBuilder.Append("AnalyticsProvider: SendEvent \"").Append(name).Append('"');
        for (var i = 0; parameters is not null && i < parameters.Count; i++)
            _stringBuilder.Append('\n').Append('[').Append(parameters[i].Key).Append(" : ").Append(ToText(parameters[i].ToObject())).Append(']');
        Log.Debug(_stringBuilder.ToString(), this);
    }
#endif

    /// <summary>An event waiting to be sent, with its own copy of the parameters.</summary>
    public readonly struct PendingEventData
    {
        public PendingEventData(string name, AnalyticsParameters? payload)
        {
            Name = name;
            Payload = payload?.Copy();
        }

        public string Name { get; }

        public AnalyticsParameters? Payload { get; }
    }

    private sealed class Listeners
    {
        public Action<string>? Sent;
    }
}
