using Engine;

namespace Kestrel;

/// <summary>The framework's plain loading bar: a slider on the same object set to each progress value at once.</summary>
public class PreloaderSlider : Behaviour
{
    private Slider? _slider;
    private Preloader? _subscribed;

    protected override void Awake()
    {
        _slider = GetComponent<Slider>();
        _subscribed = ServiceProvider.Preloader;
        if (_subscribed is null)
        {
            Log.Warning("PreloaderSlider: no preloader to follow.", this);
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

    public void UpdateProgress(float value)
    {
        if (_slider != null)
            _slider.Value = value;
    }
}
