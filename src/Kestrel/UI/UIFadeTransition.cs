using Engine;
using Kestrel.UI.Core;

namespace Kestrel.UI;

/// <summary>
/// Fades the canvas group on its own object in and out, in real time (it keeps going while the game is paused).
/// A canvas group is added when the object has none.
/// </summary>
public class UIFadeTransition : UITransition
{
    private CanvasGroup? _canvasGroup;
    private TweenHandle _activeTweener;

    /// <summary>The canvas group whose alpha is animated; known after initialisation.</summary>
    public CanvasGroup? CanvasGroup => _canvasGroup;

    public override void Initialize(float showTransitionDuration, float hideTransitionDuration)
    {
        base.Initialize(showTransitionDuration, hideTransitionDuration);
        _canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
    }

    public override void Reset()
    {
        if (Group is { } group)
            group.Alpha = 0f;
    }

    /// <summary>Alpha 0 at once, without a tween and without a callback.</summary>
    public override void HideWithoutAnimation() => Reset();

    protected override void OnShow(Action finishCallback)
    {
        Reset();
        _activeTweener = Group!.TweenFade(1f, ShowTransitionDuration).SetUpdate(unscaled: true).OnComplete(finishCallback);
    }

    protected override void OnHide(Action finishCallback) =>
        _activeTweener = Group!.TweenFade(0f, HideTransitionDuration).SetUpdate(unscaled: true).OnComplete(finishCallback);

    protected override void OnAbort()
    {
        _activeTweener.Kill();
    }

    private CanvasGroup? Group => _canvasGroup ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
}
