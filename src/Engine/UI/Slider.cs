/*
 * Holds a number between two bounds, set by code or by the pointer, and mirrors it in the anchors
 * of two optional rectangles. The MinValue, MaxValue and Value setters and the pointer handlers
 * all end in the Set overload that limits, stores, redraws and then notifies. Pointer input first
 * becomes a 0 to 1 fraction along the Direction axis. Direction, FillRect and HandleRect do not
 * redraw when assigned, so a change shows at the next Set or OnEnable.
 */
using System.Numerics;

namespace Engine;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}

/// <summary>
/// A value between a minimum and a maximum shown by a fill rectangle (stretched from the start to the value) and
/// an optional handle. Pressing or dragging on the slider sets the value from the pointer while it is interactable.
/// </summary>
public sealed class Slider : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Stretched from the start to the value inside its parent.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Anchored at the value inside its parent.</summary>
    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public bool WholeNumbers { get; set; }

    public bool Interactable { get; set; } = true;

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            // Passing the current value through Set again pulls it into the new range: with a
            // maximum of 1, a value of 0.2 becomes 0.5 when the minimum rises to 0.5, and
            // listeners are told.
            Set(_value, true);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue
    {
        // Equal bounds leave no range to divide by, so the fraction is 0.
        get => _maxValue == _minValue ? 0f : MathUtil.InverseLerp(_minValue, _maxValue, _value);
        set => Value = MathUtil.Lerp(_minValue, _maxValue, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public void OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData.Position);

    public void OnBeginDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);

    protected override void OnEnable() => UpdateVisuals();

    private void Set(float value, bool notify)
    {
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        // Math.Clamp throws when its lower bound exceeds its upper one, so the bounds are sorted
        // first; NaN and infinities become the lower bound.
        var v = float.IsFinite(value) ? Math.Clamp(value, lo, hi) : lo;
        if (WholeNumbers)
            v = MathF.Round(v);
        var changed = v != _value;
        _value = v;
        // Redraws even for an unchanged value, because a moved bound alone changes the fraction.
        // Listeners run last and so read the new Value.
        UpdateVisuals();
        if (changed && notify)
            OnValueChanged.Invoke(v);
    }

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private void SetFromPointer(Vector2 screenPoint)
    {
        if (!IsActiveAndEnabled || !Interactable || !CanvasGroup.AllowsInteraction(Transform))
            return;
        // Anchors are fractions of the parent, so the pointer is measured in that same rectangle.
        var area = (FillRect ?? HandleRect)?.ParentRect ?? GameObject.GetOrAddRectTransform();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screenPoint, out var local))
            return;
        var r = area.Rect;
        // With XMin -50 and Width 100, a local X of 25 gives 0.75, which RightToLeft turns into
        // 0.25. An area without size gives 0.
        var t = Axis == 0 ? (r.Width > 0 ? (local.X - r.XMin) / r.Width : 0) : (r.Height > 0 ? (local.Y - r.YMin) / r.Height : 0);
        t = MathUtil.Clamp01(t);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var axis = Axis;
        if (FillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // A reversed fill grows from the far edge: at 0.25 it spans 0.75 to 1.
            if (Reversed)
                Set(ref min, axis, 1 - t);
            else
                Set(ref max, axis, t);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = Reversed ? 1 - t : t;
            // Equal anchors on this axis pin the handle to one point, while the other axis stays
            // stretched.
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else
            v.Y = value;
    }
}
