using System.Numerics;
using Engine;
using Kestrel.UI.Core;

namespace Kestrel.UI;

/// <summary>
/// Slides its element off a screen edge on hide and back to its rest position on show, in real time. The travel is
/// the canvas size (half of it for an element that does not span its whole parent) plus the element's own size
/// delta, measured from where the element would sit centred on the canvas.
/// </summary>
public class UIMoveOutTransition : UITransition
{
    private MoveOutDirection _moveOutDirection;
    private Canvas? _parentCanvas;
    private bool _returnToStartPositionAfterHide = true;
    private TweenHandle _activeTweener;
    private Action? _hideFinish;
    private Vector3 _startPos;
    private Vector3 _hiddenPosition;
    private RectTransform? _canvasTransform;
    private bool _returnPending;

    public MoveOutDirection MoveOutDirection
    {
        get => _moveOutDirection;
        set => _moveOutDirection = value;
    }

    /// <summary>The canvas whose size sets the travel (the root canvas above when left unset).</summary>
    public Canvas? ParentCanvas
    {
        get => _parentCanvas;
        set => _parentCanvas = value;
    }

    /// <summary>Whether the element is put back at its start position once hidden (true by default).</summary>
    public bool ReturnToStartPositionAfterHide
    {
        get => _returnToStartPositionAfterHide;
        set => _returnToStartPositionAfterHide = value;
    }

    /// <summary>Anchored position at rest.</summary>
    public Vector3 StartPos => _startPos;

    /// <summary>Anchored position at the end of the last hide; zero before the first.</summary>
    public Vector3 HiddenPosition => _hiddenPosition;

    public override void Initialize(float showTransitionDuration, float hideTransitionDuration)
    {
        base.Initialize(showTransitionDuration, hideTransitionDuration);
        var element = Element;
        _startPos = new Vector3(element.AnchoredPosition, 0f);
        _parentCanvas ??= GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        _canvasTransform = _parentCanvas?.RectTransform;
    }

    public override void Reset()
    {
    }

    protected override void OnShow(Action finishCallback)
    {
        var element = Element;
        // A show started from inside the hide's report finds the element still off screen: its rest is _startPos.
        if (_returnToStartPositionAfterHide && !_returnPending)
            _startPos = new Vector3(element.AnchoredPosition, 0f);
        _returnPending = false;
        element.AnchoredPosition = new Vector2(_hiddenPosition.X, _hiddenPosition.Y);
        _activeTweener = (IsHorizontal
                ? element.TweenAnchorPosX(_startPos.X, ShowTransitionDuration)
                : element.TweenAnchorPosY(_startPos.Y, ShowTransitionDuration))
            .SetUpdate(unscaled: true)
            .OnComplete(finishCallback);
    }

    protected override void OnHide(Action finishCallback)
    {
        var element = Element;
        var target = HideTarget(element);
        _activeTweener = (IsHorizontal
                ? element.TweenAnchorPosX(target, HideTransitionDuration)
                : element.TweenAnchorPosY(target, HideTransitionDuration))
            .SetUpdate(unscaled: true)
            .OnComplete(static state => ((UIMoveOutTransition)state!).HideCompleted(), this);
        _hideFinish = finishCallback;
    }

    private void HideCompleted()
    {
        _hiddenPosition = new Vector3(Element.AnchoredPosition, 0f);
        _returnPending = true;
        _hideFinish?.Invoke();
        OnHideTransitionComplete();
    }

    protected override void OnAbort()
    {
        _activeTweener.Kill();
    }

    protected override void FinishZeroLengthHide()
    {
        if (_activeTweener is { IsActive: true, Duration: 0f } tween)
            tween.Complete();
    }

    /// <summary>The anchored x (left, right) or y (top, bottom) the element slides to when hiding.</summary>
    internal float HideTarget(RectTransform element)
    {
        var d = element.AnchorMin == Vector2.Zero && element.AnchorMax == Vector2.One ? 1f : 2f;
        var p = SwitchToRectTransform(element);
        var c = CanvasSize();
        var e = element.SizeDelta;
        return _moveOutDirection switch
        {
            MoveOutDirection.left => p.X - c.X / d - e.X,
            MoveOutDirection.right => p.X + c.X / d + e.X,
            MoveOutDirection.top => p.Y + c.Y / d + e.Y,
            _ => p.Y - c.Y / d - e.Y,
        };
    }

    private bool IsHorizontal => _moveOutDirection is MoveOutDirection.left or MoveOutDirection.right;

    private RectTransform Element => RectTransform is { } rt && rt != null ? rt : GameObject.GetOrAddRectTransform();

    // A root canvas's rectangle is the screen; its size stands for the canvas's size delta.
    private Vector2 CanvasSize()
    {
        if (_canvasTransform is null || _canvasTransform == null)
            return Vector2.Zero;
        return _parentCanvas is { IsRootCanvas: true } ? _canvasTransform.Size : _canvasTransform.SizeDelta;
    }

    // Runs after the group has been told (and has switched its canvas off); a show started meanwhile owns the element.
    private void OnHideTransitionComplete()
    {
        if (!_returnPending)
            return;
        _returnPending = false;
        if (_returnToStartPositionAfterHide)
            Element.AnchoredPosition = new Vector2(_startPos.X, _startPos.Y);
    }

    /// <summary>The anchored position at which the element's pivot would sit on the canvas's pivot.</summary>
    private Vector2 SwitchToRectTransform(RectTransform to)
    {
        if (_canvasTransform is null || _canvasTransform == null)
            return to.AnchoredPosition;
        var r = _canvasTransform.Rect;
        var pivot = _canvasTransform.Pivot;
        var o1 = new Vector2(r.Width * pivot.X + r.XMin, r.Height * pivot.Y + r.YMin);
        var s = RectTransformUtility.WorldToScreenPoint(_canvasTransform.LocalToWorld.Translation) + o1;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(to, s, out var l);
        var e = to.Rect;
        var o2 = new Vector2(e.Width * to.Pivot.X + e.XMin, e.Height * to.Pivot.Y + e.YMin);
        return to.AnchoredPosition + l - o2;
    }
}
