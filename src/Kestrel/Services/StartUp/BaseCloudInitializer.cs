using Engine;

namespace Kestrel;

/// <summary>Starts the cloud layer before remote configuration and analytics use it. This base is ready at once.</summary>
public class BaseCloudInitializer : Behaviour
{
    private CloudInitializationStatus _cloudStatus = CloudInitializationStatus.NotInitialized;

    /// <summary>Raised on the main thread with whether the cloud layer started.</summary>
    public event Action<bool>? CloudInitializationFinished;

    public bool CloudIsReady => _cloudStatus == CloudInitializationStatus.Initialized;

    public CloudInitializationStatus Status => _cloudStatus;

    public virtual void Init()
    {
        SetStatus(CloudInitializationStatus.Initialized);
        InvokeCloudInitializationFinished(true);
    }

    /// <summary>Marks the cloud layer ready without running it or raising the event.</summary>
    public void ForceSetInitialized() => SetStatus(CloudInitializationStatus.Initialized);

    public void InvokeCloudInitializationFinished(bool success) => CloudInitializationFinished?.Invoke(success);

    protected void SetStatus(CloudInitializationStatus status)
    {
        // Initialized and Error are final.
        if (_cloudStatus == CloudInitializationStatus.NotInitialized)
            _cloudStatus = status;
    }
}
