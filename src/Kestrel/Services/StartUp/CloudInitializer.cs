using Engine;

namespace Kestrel;

/// <summary>Starts the cloud layer after its dependency check answers (in a later frame).</summary>
internal class CloudInitializer : BaseCloudInitializer
{
    /// <summary>The dependency check to run; replaceable before <see cref="Init"/>.</summary>
    public ICloudDependencyCheck DependencyCheck { get; set; } = new DesktopCloudDependencyCheck();

    public override void Init() => DependencyCheck.CheckAndFixDependencies(OnDependenciesChecked);

    private void OnDependenciesChecked(CloudDependencyStatus status)
    {
        if (status == CloudDependencyStatus.Available)
        {
            SetStatus(CloudInitializationStatus.Initialized);
            InvokeCloudInitializationFinished(true);
            return;
        }
        SetStatus(CloudInitializationStatus.Error);
        Log.Exception(new CloudInitializationException("Could not resolve all cloud dependencies: " + status), this);
        InvokeCloudInitializationFinished(false);
    }
}
