using Engine;

namespace Kestrel;

/// <summary>
/// Tunable values by key with local defaults. This base works from the defaults alone: its fetch completes at
/// once. <see cref="RemoteConfigProvider"/> adds values fetched from the remote-configuration service.
/// </summary>
public class BaseRemoteConfigProvider : Behaviour
{
    private RemoteConfigSettings? _settings;
    private bool _fetchCompleted;

    /// <summary>Raised on the main thread when the fetch of this run has completed (successfully or not).</summary>
    public event Action? FetchComplete;

    public bool FetchCompleted => _fetchCompleted;

    protected RemoteConfigSettings Settings => _settings ??= new RemoteConfigSettings();

    /// <summary>The default for the key as text, or null.</summary>
    public virtual string? GetParameter(string key) => Settings.GetText(key);

    /// <summary>Called once by the start-up sequence.</summary>
    public virtual void Init()
    {
        RenewSettings();
        InvokeFetchComplete();
    }

    public void InvokeFetchComplete()
    {
        _fetchCompleted = true;
        // One failing reader must not keep the others (or the preloader) from hearing about the fetch.
        foreach (var listener in FetchComplete?.GetInvocationList() ?? Array.Empty<Delegate>())
        {
            try
            {
                ((Action)listener)();
            }
            catch (Exception e)
            {
                Log.Error($"BaseRemoteConfigProvider: a FetchComplete handler threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}", this);
            }
        }
    }

    public void AddDefaultParameter(string key, object value) => Settings.AddParameter(key, value);

    public void AddDefaultParameters(IEnumerable<KeyValuePair<string, object>> parameters) => Settings.AddParameters(parameters);

    /// <summary>
    /// Starts from fresh framework defaults. Defaults the game added before this point are carried over, so a
    /// component that registers its defaults before the services start does not lose them.
    /// </summary>
    protected void RenewSettings()
    {
        var fresh = new RemoteConfigSettings();
        if (_settings is not null)
        {
            foreach (var (key, value) in _settings.Parameters)
            {
                if (!fresh.Parameters.ContainsKey(key))
                    fresh.Parameters[key] = value;
            }
        }
        _settings = fresh;
    }
}
