using System.Collections;
using Engine;

/// <summary>
/// A bar whose fill is a rectangle grown in height from the bottom: the fill's height is the progress times
/// <see cref="MaxHeight"/>, its width never changes. An optional label counts the percentage up as it fills.
/// </summary>
public class MaskedProgressBar : Behaviour
{
    private const float CountDuration = 1f;

    private RectTransform? _fillImage;
    private float _maxHeight = 100f;
    private float _fillTime = 2f;
    private Text? _progressText;

    /// <summary>The fill rectangle; anchor it at the bottom so it grows upward.</summary>
    public RectTransform? FillImage
    {
        get => _fillImage;
        set => _fillImage = value;
    }

    /// <summary>Fill height at 100 %.</summary>
    public float MaxHeight
    {
        get => _maxHeight;
        set => _maxHeight = value;
    }

    /// <summary>Fill duration when no override is given, seconds.</summary>
    public float FillTime
    {
        get => _fillTime;
        set => _fillTime = value;
    }

    public Text? ProgressText
    {
        get => _progressText;
        set => _progressText = value;
    }

    /// <summary>The fill's height now.</summary>
    public float FillHeight => _fillImage != null ? _fillImage.SizeDelta.Y : 0f;

    /// <summary>Sets the fill to a whole percentage at once.</summary>
    public void Show(int startPercent) => SetFillHeight(startPercent / 100f * _maxHeight);

    /// <summary>
    /// Fills from <paramref name="startValue"/> to <paramref name="targetPercent"/> (fractions 0 to 1) over
    /// <paramref name="overrideFillTime"/> seconds, or <see cref="FillTime"/> when it is −1, linearly; the label
    /// counts up to the whole percentage at or above the target in one second, whatever the fill's duration.
    /// </summary>
    public virtual IEnumerator FillToPercent(float targetPercent, float startValue, float overrideFillTime)
    {
        SetFillHeight(_maxHeight * startValue);
        if (_progressText != null)
        {
            var label = _progressText;
            label.Value = PercentText.OfFraction(startValue);
            Tweens.Value(startValue * 100f, CountTarget(targetPercent), CountDuration, v => label.Value = PercentText.Of(v))
                .SetEase(Ease.Linear)
                .SetTarget(label);
        }
        var duration = overrideFillTime == -1f ? _fillTime : overrideFillTime;
        if (_fillImage == null)
        {
            yield return WaitForSeconds.Of(duration);
            yield break;
        }
        var fill = _fillImage;
        var tween = Tweens.To(() => fill.SizeDelta.Y, SetFillHeight, _maxHeight * targetPercent, duration)
            .SetEase(Ease.Linear)
            .SetTarget(fill);
        yield return tween.WaitForCompletion();
    }

    /// <summary>
    /// The whole percentage the label counts to: the ceiling of the target (65.4 shows 66), ignoring the float
    /// noise a sum of fractions leaves (0.4 + 0.25 must show 65, not 66).
    /// </summary>
    public static float CountTarget(float targetPercent) => MathF.Ceiling(targetPercent * 100f - 1e-3f);

    private void SetFillHeight(float height)
    {
        if (_fillImage != null)
            _fillImage.SizeDelta = _fillImage.SizeDelta with { Y = height };
    }
}
