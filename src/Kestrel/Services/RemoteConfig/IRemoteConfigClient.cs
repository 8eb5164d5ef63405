namespace Kestrel;

/// <summary>The remote-configuration service as the provider uses it. Completions arrive on the main thread.</summary>
internal interface IRemoteConfigClient
{
    RemoteConfigFetchStatus LastFetchStatus { get; }

    RemoteConfigFailureReason LastFailureReason { get; }

    /// <summary>Fetches values unless ones younger than <paramref name="cacheExpiration"/> are at hand; zero always fetches.</summary>
    void Fetch(TimeSpan cacheExpiration, Action onComplete);

    /// <summary>Makes the last fetched values the active ones; false when nothing new was fetched.</summary>
    bool ActivateFetched();

    /// <summary>The active value of the key as text, or empty when there is none.</summary>
    string GetValue(string key);
}
