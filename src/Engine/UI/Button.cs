namespace Engine;

/// <summary>
/// A pressable UI element. Listeners of <see cref="OnClick"/> run when a press and release land on the button
/// without a drag in between, while it is interactable (its own flag and every canvas group above). The button
/// shows its state (normal, highlighted while hovered, pressed while held with the pointer over it, disabled) by
/// tinting its target graphic or swapping the target image's sprite; subclasses add their own visuals by
/// overriding <see cref="DoStateTransition"/>.
/// </summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    private bool _interactable = true;
    private bool _pointerDown;
    private bool _pointerInside;

    public UiEvent OnClick { get; } = new();

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            if (Awoken)
                DoStateTransition(CurrentSelectionState, false);
        }
    }

    public ButtonTransition Transition { get; set; } = ButtonTransition.ColorTint;

    /// <summary>The graphic that shows the state; the first graphic on the object when left unset.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>The target graphic as an image (sprite swapping needs one).</summary>
    public Image? Image
    {
        get => TargetGraphic as Image;
        set => TargetGraphic = value;
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public SpriteState SpriteState { get; set; }

    public RectTransform RectTransform => GameObject.GetOrAddRectTransform();

    /// <summary>The state the button shows now.</summary>
    protected SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (_pointerDown && _pointerInside)
                return SelectionState.Pressed;
            if (_pointerInside && !_pointerDown)
                return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>True while a press on this button is held.</summary>
    protected bool IsPointerDown => _pointerDown;

    /// <summary>True while the pointer is over this button.</summary>
    protected bool IsPointerInside => _pointerInside;

    /// <summary>Enabled on an active object.</summary>
    public bool IsActive() => IsActiveAndEnabled;

    /// <summary>Its own flag and every canvas group above allow interaction.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(Transform);

    protected override void Awake()
    {
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    protected override void OnEnable() => DoStateTransition(CurrentSelectionState, true);

    protected override void OnDisable()
    {
        _pointerDown = false;
        _pointerInside = false;
        ClearState();
    }

    /// <summary>Shows a state: the tint or sprite of the transition mode. Does nothing on an inactive object.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (!GameObject.ActiveInHierarchy)
            return;
        var colors = Colors;
        switch (Transition)
        {
            case ButtonTransition.ColorTint:
                TargetGraphic?.CrossFadeColor(colors.For(state) * colors.ColorMultiplier, instant ? 0f : colors.FadeDuration, true, true);
                break;
            case ButtonTransition.SpriteSwap:
                if (Image is { } image)
                    image.OverrideSprite = SpriteState.For(state);
                break;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _pointerDown = true;
        _pointerInside = true;
        Evaluate();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pointerDown = false;
        Evaluate();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        Evaluate();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        Evaluate();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable())
            return;
        OnClick.Invoke();
    }

    /// <summary>Clicks the button from code, as a completed tap would.</summary>
    public void Press()
    {
        if (IsActive() && IsInteractable())
            OnClick.Invoke();
    }

    internal void OnCanvasGroupChanged()
    {
        if (IsActive())
            DoStateTransition(CurrentSelectionState, false);
    }

    private void Evaluate()
    {
        if (IsActive())
            DoStateTransition(CurrentSelectionState, false);
    }

    private void ClearState()
    {
        switch (Transition)
        {
            case ButtonTransition.ColorTint:
                TargetGraphic?.CrossFadeColor(Color.White, 0f, true, true);
                break;
            case ButtonTransition.SpriteSwap:
                if (Image is { } image)
                    image.OverrideSprite = null;
                break;
        }
    }
}
