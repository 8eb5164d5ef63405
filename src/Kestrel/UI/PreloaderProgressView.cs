using Engine;

namespace Kestrel;

/// <summary>
/// Base of the views that follow the preloader's progress: subscribes at creation, unsubscribes when destroyed
/// (while the preloader still exists), and hands every new value to <see cref="UpdateProgress"/>.
/// </summary>
public abstract class PreloaderProgressView : Behaviour
{
    private Preloader? _subscribed;

    public abstract void UpdateProgress(float value);

    protected override void Awake()
    {
        _subscribed = ServiceProvider.Preloader;
        if (_subscribed is null)
        {
            Log.Warning($"{GetType().Name}: no preloader to follow.", this);
            return;
        }
        _subscribed.ProgressChanged += UpdateProgress;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
            _subscribed.ProgressChanged -= UpdateProgress;
        _subscribed = null;
    }
}
