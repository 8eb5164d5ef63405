namespace Kestrel;

/// <summary>Outcome of the last remote-configuration fetch.</summary>
internal enum RemoteConfigFetchStatus
{
    Success = 0,
    Failure = 1,
    Pending = 2,
}
