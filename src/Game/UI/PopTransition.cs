using System.Numerics;
using Engine;
using Kestrel.UI.Core;

/// <summary>
/// A panel that pops in: it grows from a smaller scale with a slight overshoot and shrinks away faster when it
/// leaves. Runs in real time, so it also plays while the game is paused.
/// </summary>
public sealed class PopTransition : UITransition
{
    private Vector3 _shownScale = Vector3.One;
    private TweenHandle _activeTweener;

    /// <summary>Scale the panel grows from.</summary>
    public float HiddenScale { get; set; } = 0.7f;

    public Ease ShowEase { get; set; } = Ease.OutBack;

    public Ease HideEase { get; set; } = Ease.InQuad;

    public override void Initialize(float showTransitionDuration, float hideTransitionDuration)
    {
        base.Initialize(showTransitionDuration, hideTransitionDuration);
        _shownScale = Element.LocalScale;
    }

    public override void Reset() => Element.LocalScale = _shownScale * HiddenScale;

    protected override void OnShow(Action finishCallback)
    {
        _activeTweener.Kill();
        Reset();
        _activeTweener = Element.TweenScale(_shownScale, ShowTransitionDuration).SetEase(ShowEase).SetUpdate(unscaled: true).OnComplete(finishCallback);
    }

    protected override void OnHide(Action finishCallback)
    {
        _activeTweener.Kill();
        if (HideTransitionDuration <= 0f)
        {
            Reset();
            finishCallback();
            return;
        }
        _activeTweener = Element.TweenScale(_shownScale * HiddenScale, HideTransitionDuration).SetEase(HideEase).SetUpdate(unscaled: true).OnComplete(finishCallback);
    }

    protected override void OnAbort()
    {
        _activeTweener.Kill();
    }

    private Transform Element => RectTransform is { } rt && rt != null ? rt.Transform : Transform;
}
