namespace Kestrel;

/// <summary>Result of the cloud layer's dependency check; only <see cref="Available"/> (0) lets it start.</summary>
internal enum CloudDependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableOther = 5,
}
