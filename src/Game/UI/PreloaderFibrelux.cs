using Engine;
using Kestrel;

/// <summary>
/// The game's loading bar: two fill images that glide to each progress value the preloader reports, the lower
/// line drawn slightly ahead of the upper one.
/// </summary>
public class PreloaderFibrelux : Behaviour
{
    /// <summary>How far the lower line runs ahead of the progress.</summary>
    public const float LowerLineLead = 0.015f;

    private const float GlideDuration = 0.1f;

    private Image? _progressLineDown;
    private Image? _progressLineUp;
    private Image[] _stars = Array.Empty<Image>();
    private Tween? _progressTween;
    private Preloader? _subscribed;

    public Image? ProgressLineDown
    {
        get => _progressLineDown;
        set => _progressLineDown = value;
    }

    public Image? ProgressLineUp
    {
        get => _progressLineUp;
        set => _progressLineUp = value;
    }

    /// <summary>Decoration; the logic does not drive it.</summary>
    public Image[] Stars
    {
        get => _stars;
        set => _stars = value ?? Array.Empty<Image>();
    }

    protected override void Awake()
    {
        _subscribed = ServiceProvider.Preloader;
        if (_subscribed is null)
        {
            Log.Warning("PreloaderFibrelux: no preloader to follow.", this);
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
        _progressTween?.Kill();
        _progressTween = null;
        if (_progressLineUp != null)
            _progressLineUp.DOFillAmount(value, GlideDuration);
        if (_progressLineDown != null)
            _progressTween = _progressLineDown.DOFillAmount(value + LowerLineLead, GlideDuration);
    }
}
