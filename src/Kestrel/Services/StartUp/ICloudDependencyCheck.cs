namespace Kestrel;

/// <summary>Checks (and where possible fixes) what the cloud layer needs; the answer arrives on the main thread in a later frame.</summary>
internal interface ICloudDependencyCheck
{
    void CheckAndFixDependencies(Action<CloudDependencyStatus> onComplete);
}
