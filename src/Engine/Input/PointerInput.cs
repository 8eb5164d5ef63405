using System.Numerics;

namespace Engine;

/// <summary>
/// Turns the raw pointer into events at the start of every frame: down, begin drag (once the pointer moved more than
/// <see cref="DragThreshold"/> pixels while pressed), drag with this event's movement, end drag, up, and click
/// (a press and release without a drag). Events go to the topmost receiver found by the raycasters, UI first.
/// Also keeps one-frame flags for code that polls instead of receiving events.
/// </summary>
public sealed class PointerInput : IEngineSystem
{
    private readonly List<IPointerRaycaster> _raycasters = new();
    private readonly List<GameObject> _hits = new();
    private readonly PointerEventData _event = new();
    private bool _wasPressed;
    private GameObject? _hovered;

    public static PointerInput Instance => EngineLoop.Current.GetSystem<PointerInput>();

    /// <summary>What the backend or a script writes each frame.</summary>
    public PointerSource Source { get; } = new();

    /// <summary>Movement in pixels before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    public Vector2 Position => Source.Position;

    public bool IsPressed => Source.Pressed;

    public bool WasPressedThisFrame { get; private set; }

    public bool WasReleasedThisFrame { get; private set; }

    public bool WasClickThisFrame { get; private set; }

    /// <summary>Movement of the pointer this frame while pressed.</summary>
    public Vector2 FrameDelta { get; private set; }

    /// <summary>Full-screen gameplay receivers behind the UI.</summary>
    public FullScreenReceivers FullScreen { get; } = new();

    public void Install(EngineLoop loop)
    {
        AddRaycaster(FullScreen);
        loop.AddHook(FramePhase.Input, Process);
        loop.AddHook(FramePhase.EndOfFrame, ClearFrameFlags);
    }

    public void AddRaycaster(IPointerRaycaster raycaster)
    {
        if (_raycasters.Contains(raycaster))
            return;
        _raycasters.Add(raycaster);
        _raycasters.Sort(static (a, b) => b.Priority.CompareTo(a.Priority));
    }

    public void RemoveRaycaster(IPointerRaycaster raycaster) => _raycasters.Remove(raycaster);

    /// <summary>The topmost object under a screen point across all raycasters, or null.</summary>
    public GameObject? RaycastTopmost(Vector2 screenPoint)
    {
        _hits.Clear();
        foreach (var r in _raycasters)
        {
            r.Raycast(screenPoint, _hits);
            if (_hits.Count > 0)
                break;
        }
        return _hits.Count > 0 ? _hits[0] : null;
    }

    private void Process()
    {
        var position = Source.Position;
        var pressed = Source.Pressed;
        var e = _event;
        FrameDelta = pressed && _wasPressed ? position - e.Position : Vector2.Zero;

        UpdateHover(position);

        if (pressed && !_wasPressed)
        {
            WasPressedThisFrame = true;
            e.Position = position;
            e.PressPosition = position;
            e.Delta = Vector2.Zero;
            e.Dragging = false;
            e.PointerDrag = null;
            e.Used = false;
            var top = RaycastTopmost(position);
            e.PointerPress = Send<IPointerDownHandler>(top, static (h, d) => h.OnPointerDown(d));
            // The press target also receives the up and click even without a down handler.
            e.PointerPress ??= FindHandler<IPointerClickHandler>(top) ?? (object?)FindHandler<IPointerUpHandler>(top);
            _pressTarget = top;
        }
        else if (pressed && _wasPressed)
        {
            var delta = position - e.Position;
            if (!e.Dragging && Vector2.Distance(position, e.PressPosition) > DragThreshold)
            {
                e.Dragging = true;
                e.Delta = delta;
                e.Position = position;
                e.PointerDrag = Send<IBeginDragHandler>(_pressTarget, static (h, d) => h.OnBeginDrag(d));
                e.PointerDrag ??= FindHandler<IDragHandler>(_pressTarget);
                if (e.PointerDrag is IDragHandler first)
                    Invoke(first, e);
            }
            else if (e.Dragging && delta != Vector2.Zero)
            {
                e.Delta = delta;
                e.Position = position;
                if (e.PointerDrag is IDragHandler dragHandler)
                    Invoke(dragHandler, e);
            }
        }
        else if (!pressed && _wasPressed)
        {
            WasReleasedThisFrame = true;
            e.Position = position;
            e.Delta = Vector2.Zero;
            if (e.PointerPress is IPointerUpHandler up)
                SafeCall(() => up.OnPointerUp(e));
            if (e.Dragging)
            {
                if (e.PointerDrag is IEndDragHandler end)
                    SafeCall(() => end.OnEndDrag(e));
            }
            else
            {
                WasClickThisFrame = true;
                // A click needs the release over the same receiver the press went to.
                var releaseTarget = FindHandler<IPointerClickHandler>(RaycastTopmost(position));
                if (releaseTarget is not null && ReferenceEquals(releaseTarget, FindHandler<IPointerClickHandler>(_pressTarget)))
                {
                    e.ClickCount++;
                    SafeCall(() => releaseTarget.OnPointerClick(e));
                }
            }
            e.Dragging = false;
            e.PointerPress = null;
            e.PointerDrag = null;
            _pressTarget = null;
        }
        _wasPressed = pressed;
    }

    private GameObject? _pressTarget;

    private void UpdateHover(Vector2 position)
    {
        var top = RaycastTopmost(position);
        if (ReferenceEquals(top, _hovered))
            return;
        if (_hovered != null && FindHandler<IPointerExitHandler>(_hovered) is { } exit)
            SafeCall(() => exit.OnPointerExit(_event));
        _hovered = top;
        if (top != null && FindHandler<IPointerEnterHandler>(top) is { } enter)
            SafeCall(() => enter.OnPointerEnter(_event));
    }

    private void ClearFrameFlags()
    {
        WasPressedThisFrame = false;
        WasReleasedThisFrame = false;
        WasClickThisFrame = false;
        Source.Scroll = 0;
    }

    private T? Send<T>(GameObject? target, Action<T, PointerEventData> call)
        where T : class
    {
        var handler = FindHandler<T>(target);
        if (handler is not null)
            SafeCall(() => call(handler, _event));
        return handler;
    }

    private void Invoke(IDragHandler handler, PointerEventData e) => SafeCall(() => handler.OnDrag(e));

    /// <summary>The first live, enabled component implementing a handler on the object or its parents.</summary>
    public static T? FindHandler<T>(GameObject? target)
        where T : class
    {
        for (var t = target?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is T handler && !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled))
                    return handler;
            }
        }
        return null;
    }

    private static void SafeCall(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Error($"PointerInput: a receiver threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        }
    }
}
