using Engine;

/// <summary>
/// A carpet's icon in a row of carpets: it grows with a shadow while its carpet is the current one and shrinks,
/// tints and shows its done mark when that carpet is finished.
/// </summary>
internal sealed class CarpetIconUI : Behaviour
{
    private const float ActiveScale = 1.5f;
    private const float DoneFadeDuration = 0.2f;

    private RectTransform? _rectTransform;
    private Image? _carpetIcon;
    private Shadow? _shadowIcon;
    private Image? _doneIcon;
    private Color32 _finishColor = new(219, 219, 219, 255);

    public RectTransform? IconRect
    {
        get => _rectTransform;
        set => _rectTransform = value;
    }

    public Image? CarpetIcon
    {
        get => _carpetIcon;
        set => _carpetIcon = value;
    }

    public Shadow? ShadowIcon
    {
        get => _shadowIcon;
        set => _shadowIcon = value;
    }

    public Image? DoneIcon
    {
        get => _doneIcon;
        set => _doneIcon = value;
    }

    public Color32 FinishColor
    {
        get => _finishColor;
        set => _finishColor = value;
    }

    /// <summary>Marks the icon as the current carpet; the returned wait ends when the icon has grown.</summary>
    public CustomYieldInstruction ActivateAsCurrent(float time)
    {
        if (_shadowIcon != null)
            _shadowIcon.Enabled = true;
        var rect = Rect();
        return rect.TweenSizeDelta(rect.SizeDelta * ActiveScale, time).WaitForCompletion();
    }

    /// <summary>Marks the icon's carpet as finished: back to size, tinted, and the done mark fades in.</summary>
    public void Completed(float time)
    {
        if (_shadowIcon != null)
            _shadowIcon.Enabled = false;
        if (_carpetIcon != null)
            _carpetIcon.TweenColor(_finishColor, time);
        var rect = Rect();
        rect.TweenSizeDelta(rect.SizeDelta / ActiveScale, time).OnComplete(static icon => ((CarpetIconUI)icon!).ShowDone(), this);
    }

    private void ShowDone()
    {
        if (_doneIcon != null && !_doneIcon.IsDestroyed)
            _doneIcon.TweenFade(1f, DoneFadeDuration);
    }

    private RectTransform Rect() => _rectTransform != null ? _rectTransform : GameObject.GetOrAddRectTransform();
}
