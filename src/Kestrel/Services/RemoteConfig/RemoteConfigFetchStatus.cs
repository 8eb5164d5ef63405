namespace Kestrel;

/// <summary>Outcome of the last remote-configuration fetch.</summary>
public enum RemoteConfigFetchStatus
{
    Success = 0,
    Failure = 1,
    Pending = 2,
}
