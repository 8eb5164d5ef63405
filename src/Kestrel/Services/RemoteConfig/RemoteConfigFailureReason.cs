namespace Kestrel;

/// <summary>Why the last remote-configuration fetch failed.</summary>
internal enum RemoteConfigFailureReason
{
    /// <summary>No failure, or no fetch was possible (no valid address configured).</summary>
    Invalid = 0,

    /// <summary>The server asked us to come back later (HTTP 429).</summary>
    Throttled = 1,

    /// <summary>The server could not be reached, answered with an error, or sent something that is not a JSON object.</summary>
    Error = 2,
}
