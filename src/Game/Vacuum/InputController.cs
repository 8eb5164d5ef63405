using System.Numerics;
using Engine;

/// <summary>
/// The game's single pointer-input source: a full-screen receiver behind the UI that turns pointer events into
/// per-frame values and one-frame flags. Events arrive at the start of the frame, before the per-frame steps that
/// read them; the one-frame values are cleared at the end of the frame, so every reader sees each flag in exactly
/// one frame.
/// </summary>
public sealed class InputController : Behaviour,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Where <see cref="PressPosition"/> points while the pointer is up (the lowest float on both axes).</summary>
    public static readonly Vector2 ReleasedPosition = new(float.MinValue, float.MinValue);

    private readonly Action _clearFrameValues;
    private bool _hooked;

    public InputController() => _clearFrameValues = ClearFrameValues;

    /// <summary>The live instance of this engine world, set when the component is created.</summary>
    public static InputController? Instance
    {
        get => Live.Instance;
        private set => Live.Instance = value;
    }

    private static Slot Live => EngineLoop.Current.GetOrCreate(static () => new Slot());

    /// <summary>Pointer movement of the last drag event this frame (screen pixels); zero when there was none.</summary>
    public Vector2 DragValue { get; private set; }

    /// <summary>A press and release without a drag happened this frame.</summary>
    public bool WasClick { get; private set; }

    /// <summary>The pointer is down.</summary>
    public bool Pressed { get; private set; }

    /// <summary>Where the pointer is while down; <see cref="ReleasedPosition"/> after release.</summary>
    public Vector2 PressPosition { get; private set; } = ReleasedPosition;

    /// <summary>The pointer was released this frame.</summary>
    public bool WasPointerUp { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool WasPointerDown { get; private set; }

    /// <summary>The platform's current number of touches (the mouse counts as one while its button is down).</summary>
    public int TouchCount => PointerInput.Instance.IsPressed ? 1 : 0;

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        PointerInput.Instance.FullScreen.Add(GameObject);
        if (!_hooked)
        {
            // After every per-frame step of every component.
            EngineLoop.Current.AddHook(FramePhase.EndOfFrame, _clearFrameValues);
            _hooked = true;
        }
    }

    protected override void OnDisable()
    {
        PointerInput.Instance.FullScreen.Remove(GameObject);
        if (_hooked)
        {
            EngineLoop.Current.RemoveHook(FramePhase.EndOfFrame, _clearFrameValues);
            _hooked = false;
        }
        Pressed = false;
        PressPosition = ReleasedPosition;
        ClearFrameValues();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        Pressed = true;
        WasPointerDown = true;
        PressPosition = eventData.Position;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        DragValue = eventData.Delta;
        PressPosition = eventData.Position;
    }

    public void OnEndDrag(PointerEventData eventData) => DragValue = eventData.Delta;

    public void OnPointerClick(PointerEventData eventData) => WasClick = true;

    public void OnPointerUp(PointerEventData eventData)
    {
        WasPointerUp = true;
        Pressed = false;
        PressPosition = ReleasedPosition;
    }

    private void ClearFrameValues()
    {
        DragValue = Vector2.Zero;
        WasClick = false;
        WasPointerUp = false;
        WasPointerDown = false;
    }

    private sealed class Slot
    {
        public InputController? Instance;
    }
}
