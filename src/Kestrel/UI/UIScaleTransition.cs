using System.Numerics;
using Engine;
using Kestrel.UI.Core;

namespace Marlow.UI;

/// <summary>
/// Scales its element from a start scale (the hidden look) to the scale it had at initialisation (the shown look)
/// and back. Runs in game time, so it follows the time scale.
/// </summary>
public class UIScaleTransition : UITransition
{
    private Vector3 _startScale;
    private Vector3 _finishScale;
    private TweenHandle _activeTweener;

    /// <summary>Local scale of the hidden state.</summary>
    public Vector3 StartScale
    {
        get => _startScale;
        set => _startScale = value;
    }

    /// <summary>Local scale of the shown state, taken at initialisation.</summary>
    public Vector3 FinishScale => _finishScale;

    public override void Initialize(float showTransitionDuration, float hideTransitionDuration)
    {
        base.Initialize(showTransitionDuration, hideTransitionDuration);
        _finishScale = Element.LocalScale;
    }

    public override void Reset() => Element.LocalScale = _startScale;

    protected override void OnShow(Action finishCallback)
    {
        Reset();
        _activeTweener = Element.TweenScale(_finishScale, ShowTransitionDuration).OnComplete(finishCallback);
    }

    protected override void OnHide(Action finishCallback) =>
        _activeTweener = Element.TweenScale(_startScale, HideTransitionDuration).OnComplete(finishCallback);

    protected override void OnAbort()
    {
        _activeTweener.Kill();
    }

    protected override void FinishZeroLengthHide()
    {
        if (_activeTweener is { IsActive: true, Duration: 0f } tween)
            tween.Complete();
    }

    private Transform Element => RectTransform is { } rt && rt != null ? rt.Transform : Transform;
}
