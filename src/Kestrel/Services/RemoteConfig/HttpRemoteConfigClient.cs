using Engine;

namespace Kestrel;

/// <summary>
/// The desktop remote-configuration service: fetches a JSON object of values from the configured address over
/// HTTP. Fetched values become active only when activated. A local override file, when present, supplies values
/// that win over the fetched ones (for tuning on this machine). Nothing fetched can crash a reader: a bad answer
/// is a failed fetch and leaves the active values as they were.
/// </summary>
public sealed class HttpRemoteConfigClient : IRemoteConfigClient
{
    public const string OverrideFileName = "remote_config_override.json";

    private readonly string _url;
    private readonly TimeSpan _timeout;
    private readonly Dictionary<string, string> _overrides;
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;
    private double _fetchedAt = double.NegativeInfinity;

    public HttpRemoteConfigClient(string url, TimeSpan timeout, string? overrideFilePath)
    {
        _url = url ?? "";
        _timeout = timeout;
        _overrides = LoadOverrides(overrideFilePath);
    }

    /// <summary>A client over the addresses and file of the current settings and data folder.</summary>
    public static HttpRemoteConfigClient FromSettings()
    {
        var network = KestrelSettings.Current.Network;
        return new HttpRemoteConfigClient(
            network.RemoteConfigUrl,
            TimeSpan.FromSeconds(Math.Clamp(network.RemoteConfigTimeoutSeconds, 0.1, 30)),
            Path.Combine(Application.PersistentDataPath, OverrideFileName));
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
        if (!Http.TryParseWebAddress(_url, out _, out var reason))
        {
            Log.Error($"RemoteConfig: the remote configuration address cannot be used ({reason}); using local values.");
            Fail(RemoteConfigFailureReason.Invalid);
            loop.MainThread.Post(onComplete);
            return;
        }
        LastFetchStatus = RemoteConfigFetchStatus.Pending;
        Http.Get(_url, result =>
        {
            OnAnswer(result);
            onComplete();
        }, _timeout);
    }

    public bool ActivateFetched()
    {
        if (_fetched is null)
            return false;
        _active = _fetched;
        _fetched = null;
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
        if (!RemoteConfigValues.TryParse(result.Text, out var values, out var error))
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

    private static Dictionary<string, string> LoadOverrides(string? path)
    {
        var none = new Dictionary<string, string>(StringComparer.Ordinal);
        if (path is null)
            return none;
        if (!DataFile.TryReadAllText(path, out var text, out var problem))
        {
            if (problem is not null)
                Log.Error($"RemoteConfig: \"{path}\" cannot be read ({problem}); ignoring it.");
            return none;
        }
        if (RemoteConfigValues.TryParse(text, out var values, out var error))
        {
            Log.Info($"RemoteConfig: {values.Count} local values from \"{path}\"");
            return values;
        }
        Log.Error($"RemoteConfig: \"{path}\" is not a JSON object of values ({error}); ignoring it.");
        return none;
    }
}
