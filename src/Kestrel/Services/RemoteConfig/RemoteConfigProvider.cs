using Engine;

namespace Kestrel;

/// <summary>
/// Remote configuration with local defaults: a key's value comes from the remote-configuration service when it
/// holds a non-empty value, else from the defaults. One fetch per run, requested by the start-up sequence.
/// </summary>
internal class RemoteConfigProvider : BaseRemoteConfigProvider
{
    private float _fetchRequestedTime;
    private IRemoteConfigClient? _client;

    /// <summary>The remote-configuration service; set before <see cref="Init"/> to replace the one from the settings.</summary>
    public IRemoteConfigClient? Client
    {
        get => _client;
        set => _client = value;
    }

    public override string? GetParameter(string key)
    {
        try
        {
            var remote = _client?.GetValue(key);
            // An empty remote value counts as missing, so the service cannot blank out a default;
            // "0" is not empty and wins.
            if (!string.IsNullOrEmpty(remote))
                return remote;
            var fallback = Settings.GetText(key);
            if (fallback is not null)
                return fallback;
            Log.Error("RemoteConfigProvider: You are trying to get not assigned parameter. Key = " + key, this);
            return null;
        }
        catch (Exception e)
        {
            Log.Error($"RemoteConfigProvider: reading \"{key}\" failed: {e.GetType().Name}: {e.Message}", this);
            return null;
        }
    }

    public override void Init()
    {
        RenewSettings();
        // An assigned client is kept, and the connect timeout is then left as it was.
        if (_client is null)
        {
            Http.ConnectTimeout = TimeSpan.FromSeconds(KestrelSettings.Current.Network.HttpConnectTimeoutSeconds);
            _client = HttpRemoteConfigClient.FromSettings();
        }
        _fetchRequestedTime = (float)Time.RealTimeSinceStartup;
        _client.Fetch(TimeSpan.Zero, CompleteFetch);
    }

    private void CompleteFetch()
    {
        var status = RemoteConfigFetchStatus.Failure;
        try
        {
            status = ReportFetch(_client!);
        }
        catch (Exception e)
        {
            // The preloader and every reader wait for this moment: nothing may keep it from coming.
            Log.Error($"RemoteConfigProvider: completing the fetch threw {e.GetType().Name}: {e.Message}; going on with the current values.", this);
        }

        InvokeFetchComplete();

        if (status == RemoteConfigFetchStatus.Success)
            AnalyticsEvents.Send(GlobalConstants.RemoteConfigSuccessfulFetch);
        if (!StorageModule.HasKey(GlobalConstants.FirstOpenForAB))
        {
            if (status == RemoteConfigFetchStatus.Success)
                AnalyticsEvents.Send(GlobalConstants.FirstOpenForAB);
            StorageModule.SetValue(GlobalConstants.FirstOpenForAB, true);
        }
    }

    /// <summary>Activates a successful fetch and sends the completion event; returns the fetch's status.</summary>
    private RemoteConfigFetchStatus ReportFetch(IRemoteConfigClient client)
    {
        var status = client.LastFetchStatus;
        var payload = new Dictionary<string, object> { ["fetch_status"] = status.ToString() };
        switch (status)
        {
            case RemoteConfigFetchStatus.Pending:
                Log.Info("RemoteConfigProvider: the fetch is still pending; going on with the current values.", this);
                break;
            case RemoteConfigFetchStatus.Failure:
                var reason = client.LastFailureReason;
                payload["failure_reason"] = reason.ToString();
                if (reason == RemoteConfigFailureReason.Throttled)
                    Log.Info("RemoteConfigProvider: the fetch was throttled.", this);
                else if (reason == RemoteConfigFailureReason.Error)
                    Log.Info("RemoteConfigProvider: the fetch failed.", this);
                break;
            case RemoteConfigFetchStatus.Success:
                client.ActivateFetched();
                break;
        }
        payload["seconds"] = (float)Time.RealTimeSinceStartup - _fetchRequestedTime;
        AnalyticsEvents.Send(GlobalConstants.RemoteConfigFetchComplete, payload);
        return status;
    }
}
