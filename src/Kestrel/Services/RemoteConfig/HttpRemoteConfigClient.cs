using System.Text.Json;
using Engine;

namespace Kestrel;

/// <summary>
/// The desktop remote-configuration service: fetches a JSON object of values from the configured address over
/// HTTP. Fetched values become active only when activated. A local override file, when present, supplies values
/// that win over the fetched ones (for tuning on this machine). Nothing fetched can crash a reader: a bad answer
/// is a failed fetch and leaves the active values as they were.
/// <para>
/// The active values outlive the run, as a hosted service keeps them: every activation writes them atomically to
/// <see cref="ActiveValuesFileName"/> in the data folder, and the next start begins from them, so a start without
/// network goes on with the values of the last successful fetch instead of the local defaults.
/// </para>
/// </summary>
internal sealed class HttpRemoteConfigClient : IRemoteConfigClient
{
    public const string OverrideFileName = "remote_config_override.json";
    public const string ActiveValuesFileName = "remote_config_active.json";

    /// <summary>The address and every redirect: https, or plain http only on this machine's loopback.</summary>
    private static readonly WebAddressRule _addressRule = WebAddressRules.HttpsOrLoopback;

    private readonly string _url;
    private readonly TimeSpan _timeout;
    private readonly Dictionary<string, string> _overrides;
    private readonly string? _activeValuesPath;
    private Dictionary<string, string> _active;
    private Dictionary<string, string>? _fetched;
    private double _fetchedAt = double.NegativeInfinity;

    /// <param name="activeValuesPath">Where the active values are kept between runs; null keeps them in memory only.</param>
    public HttpRemoteConfigClient(string url, TimeSpan timeout, string? overrideFilePath, string? activeValuesPath = null)
    {
        _url = url ?? "";
        _timeout = timeout;
        _overrides = LoadValues(overrideFilePath, "local values");
        _activeValuesPath = activeValuesPath;
        _active = LoadValues(activeValuesPath, "values of the last successful fetch");
    }

    /// <summary>A client over the addresses and files of the current settings and data folder.</summary>
    public static HttpRemoteConfigClient FromSettings()
    {
        var network = KestrelSettings.Current.Network;
        return new HttpRemoteConfigClient(
            network.RemoteConfigUrl,
            TimeSpan.FromSeconds(network.RemoteConfigTimeoutSeconds),
            Path.Combine(Application.PersistentDataPath, OverrideFileName),
            Path.Combine(Application.PersistentDataPath, ActiveValuesFileName));
    }

    public RemoteConfigFetchStatus LastFetchStatus { get; private set; } = RemoteConfigFetchStatus.Pending;

    public RemoteConfigFailureReason LastFailureReason { get; private set; } = RemoteConfigFailureReason.Invalid;

    public void Fetch(TimeSpan cacheExpiration, Action onComplete)
    {
        var loop = EngineLoop.Current;
        if (cacheExpiration > TimeSpan.Zero && _fetched is not null && Time.RealTimeSinceStartup - _fetchedAt < cacheExpiration.TotalSeconds)
        {
            LastFetchStatus = RemoteConfigFetchStatus.Success;
            loop.MainThread.Post(onComplete);
            return;
        }
        if (string.IsNullOrWhiteSpace(_url))
        {
            Log.Info("RemoteConfig: no remote configuration address is set; using local values.");
            Fail(RemoteConfigFailureReason.Invalid);
            loop.MainThread.Post(onComplete);
            return;
        }
        if (!Http.TryParseWebAddress(_url, out var address, out var reason) || !_addressRule(address, out reason))
        {
            Log.Error($"RemoteConfig: the remote configuration address cannot be used ({reason}); using local values.");
            Fail(RemoteConfigFailureReason.Invalid);
            loop.MainThread.Post(onComplete);
            return;
        }
        LastFetchStatus = RemoteConfigFetchStatus.Pending;
        Http.Get(_url, result =>
        {
            try
            {
                OnAnswer(result);
            }
            catch (Exception e)
            {
                // Whatever the answer does to the reader, the fetch completes (as a failure) so start-up goes on.
                Log.Error($"RemoteConfig: the answer of {_url} cannot be read ({e.GetType().Name}: {e.Message}); keeping the current values.");
                _fetched = null;
                Fail(RemoteConfigFailureReason.Error);
            }
            onComplete();
        }, _timeout, _addressRule, RemoteConfigValues.MaxTextBytes);
    }

    public bool ActivateFetched()
    {
        if (_fetched is null)
            return false;
        _active = _fetched;
        _fetched = null;
        KeepActiveValues();
        return true;
    }

    public string GetValue(string key)
    {
        if (_overrides.TryGetValue(key, out var local) && local.Length > 0)
            return local;
        return _active.TryGetValue(key, out var value) ? value : "";
    }

    private void OnAnswer(HttpResult result)
    {
        if (!result.Success)
        {
            Log.Info($"RemoteConfig: fetching {_url} failed: {result.Error}");
            Fail(result.StatusCode == 429 ? RemoteConfigFailureReason.Throttled : RemoteConfigFailureReason.Error);
            return;
        }
        if (!RemoteConfigValues.TryParse(result.Bytes, out var values, out var error))
        {
            Log.Error($"RemoteConfig: the answer of {_url} is not a configuration ({error}); keeping the current values.");
            Fail(RemoteConfigFailureReason.Error);
            return;
        }
        _fetched = values;
        _fetchedAt = Time.RealTimeSinceStartup;
        LastFetchStatus = RemoteConfigFetchStatus.Success;
        LastFailureReason = RemoteConfigFailureReason.Invalid;
    }

    private void Fail(RemoteConfigFailureReason reason)
    {
        LastFetchStatus = RemoteConfigFetchStatus.Failure;
        LastFailureReason = reason;
    }

    private void KeepActiveValues()
    {
        if (_activeValuesPath is null)
            return;
        try
        {
            AtomicFile.WriteAllText(_activeValuesPath, JsonSerializer.Serialize(_active));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"RemoteConfig: the fetched values could not be kept in \"{_activeValuesPath}\" ({e.Message}); the next start without network uses the defaults.");
        }
    }

    private static Dictionary<string, string> LoadValues(string? path, string what)
    {
        var none = new Dictionary<string, string>(StringComparer.Ordinal);
        if (path is null)
            return none;
        if (!DataFile.TryReadAllBytes(path, out var bytes, out var problem, RemoteConfigValues.MaxTextBytes))
        {
            if (problem is not null)
                Log.Error($"RemoteConfig: \"{path}\" cannot be read ({problem}); ignoring it.");
            return none;
        }
        if (RemoteConfigValues.TryParse(bytes, out var values, out var error))
        {
            Log.Info($"RemoteConfig: {values.Count} {what} from \"{path}\"");
            return values;
        }
        Log.Error($"RemoteConfig: \"{path}\" is not a JSON object of values ({error}); ignoring it.");
        return none;
    }
}
