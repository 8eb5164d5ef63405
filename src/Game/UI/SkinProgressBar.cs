using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// The progress bar of one vacuum-cleaner skin: its icon fills from the bottom, tinted while filling; a full bar
/// turns to the filled tint and pulses. Fills that finish a nearly full bar are quick.
/// </summary>
public sealed class SkinProgressBar : MaskedProgressBar
{
    /// <summary>Start value from which a fill to 1 is fast.</summary>
    public const float ProgressBarFastFillValue = 0.9f;

    private const float FastFillTime = 0.3f;
    private const float FilledTintDuration = 1f;
    private const float PulseScale = 1.2f;

    private Image? _progressBarFillImage;
    private Color _progressBarFilledColor = Color.White;
    private Color _progressBarNotFilledColor = Color.White;
    private float _showFillTime = 0.5f;

    /// <summary>Tinted while filling and when full.</summary>
    public Image? ProgressBarFillImage
    {
        get => _progressBarFillImage;
        set => _progressBarFillImage = value;
    }

    public Color ProgressBarFilledColor
    {
        get => _progressBarFilledColor;
        set => _progressBarFilledColor = value;
    }

    public Color ProgressBarNotFilledColor
    {
        get => _progressBarNotFilledColor;
        set => _progressBarNotFilledColor = value;
    }

    /// <summary>Duration of each half of the full-bar pulse, seconds.</summary>
    public float ShowFillTime
    {
        get => _showFillTime;
        set => _showFillTime = value;
    }

    protected override void Awake()
    {
        base.Awake();
        if (ProgressText != null)
            ProgressText.Value = PercentText.OfFraction(PlayerData.CurrentSkinProgress);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_progressBarFillImage != null)
            _progressBarFillImage.Color = _progressBarNotFilledColor;
    }

    public override IEnumerator FillToPercent(float targetPercent, float startValue, float overrideFillTime)
    {
        if (startValue >= ProgressBarFastFillValue && targetPercent == 1f)
            overrideFillTime = FastFillTime;
        yield return base.FillToPercent(targetPercent, startValue, overrideFillTime);
    }

    /// <summary>The full bar: turns to the filled tint and pulses once; ends with the pulse.</summary>
    public IEnumerator ShowFullFill()
    {
        if (_progressBarFillImage != null)
            PooledTweens.Color(_progressBarFillImage, static g => ((Graphic)g).Color, static (g, c) => ((Graphic)g).Color = c, _progressBarFilledColor, FilledTintDuration);
        var pulse = Transform.TweenScale(new Vector3(PulseScale), _showFillTime).SetLoops(2, LoopType.Yoyo);
        yield return pulse.WaitForCompletion();
    }

    /// <summary>Replays the fill up to the stored progress (a check of the bar's look).</summary>
    public void TestFill()
    {
        if (_progressBarFillImage != null)
            _progressBarFillImage.Color = _progressBarNotFilledColor;
        StartCoroutine(FillToPercent(PlayerData.CurrentSkinProgress, 0f, -1f));
    }
}
