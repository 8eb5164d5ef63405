using Engine;

namespace Kestrel;

/// <summary>The framework's plain loading bar: a slider on the same object set to each progress value at once.</summary>
public class PreloaderSlider : PreloaderProgressView
{
    private Slider? _slider;

    protected override void Awake()
    {
        _slider = GetComponent<Slider>();
        base.Awake();
    }

    public override void UpdateProgress(float value)
    {
        if (_slider != null)
            _slider.Value = value;
    }
}
