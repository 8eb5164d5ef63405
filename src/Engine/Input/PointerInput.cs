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

    /// <summary>The topmost object under the pointer after this frame's input, or null.</summary>
    public GameObject? Hovered => _hovered;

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
            // The object that takes the down also receives the up and the click, even without a down handler.
            _pressObject = FindHandlerObject<IPointerDownHandler>(top) ?? FindHandlerObject<IPointerClickHandler>(top) ?? FindHandlerObject<IPointerUpHandler>(top);
            e.PointerPress = FindHandler<IPointerDownHandler>(_pressObject) ?? FindHandler<IPointerClickHandler>(_pressObject) ?? (object?)FindHandler<IPointerUpHandler>(_pressObject);
            Execute<IPointerDownHandler>(_pressObject, static (h, d) => h.OnPointerDown(d));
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
                _dragObject = FindHandlerObject<IBeginDragHandler>(_pressTarget) ?? FindHandlerObject<IDragHandler>(_pressTarget);
                e.PointerDrag = FindHandler<IBeginDragHandler>(_dragObject) ?? (object?)FindHandler<IDragHandler>(_dragObject);
                Execute<IBeginDragHandler>(_dragObject, static (h, d) => h.OnBeginDrag(d));
                Execute<IDragHandler>(_dragObject, static (h, d) => h.OnDrag(d));
            }
            else if (e.Dragging && delta != Vector2.Zero)
            {
                e.Delta = delta;
                e.Position = position;
                Execute<IDragHandler>(_dragObject, static (h, d) => h.OnDrag(d));
            }
        }
        else if (!pressed && _wasPressed)
        {
            WasReleasedThisFrame = true;
            e.Position = position;
            e.Delta = Vector2.Zero;
            Execute<IPointerUpHandler>(_pressObject, static (h, d) => h.OnPointerUp(d));
            if (e.Dragging)
            {
                Execute<IEndDragHandler>(_dragObject, static (h, d) => h.OnEndDrag(d));
            }
            else
            {
                WasClickThisFrame = true;
                // A click needs the release over the same receiver the press went to.
                var releaseObject = FindHandlerObject<IPointerClickHandler>(RaycastTopmost(position));
                if (releaseObject is not null && ReferenceEquals(releaseObject, FindHandlerObject<IPointerClickHandler>(_pressTarget)))
                {
                    e.ClickCount++;
                    Execute<IPointerClickHandler>(releaseObject, static (h, d) => h.OnPointerClick(d));
                }
            }
            e.Dragging = false;
            e.PointerPress = null;
            e.PointerDrag = null;
            _pressTarget = null;
            _pressObject = null;
            _dragObject = null;
        }
        _wasPressed = pressed;
    }

    private GameObject? _pressTarget;
    private GameObject? _pressObject;
    private GameObject? _dragObject;

    private void UpdateHover(Vector2 position)
    {
        var top = RaycastTopmost(position);
        if (ReferenceEquals(top, _hovered))
            return;
        _event.Position = position;
        if (_hovered != null)
            Execute<IPointerExitHandler>(FindHandlerObject<IPointerExitHandler>(_hovered), static (h, d) => h.OnPointerExit(d));
        _hovered = top;
        if (top != null)
            Execute<IPointerEnterHandler>(FindHandlerObject<IPointerEnterHandler>(top), static (h, d) => h.OnPointerEnter(d));
    }

    private void ClearFrameFlags()
    {
        WasPressedThisFrame = false;
        WasReleasedThisFrame = false;
        WasClickThisFrame = false;
        Source.Scroll = 0;
    }

    /// <summary>
    /// Calls every live, enabled handler of a kind on one object, in component order. The callbacks are static
    /// lambdas, so sending an event allocates nothing.
    /// </summary>
    private void Execute<T>(GameObject? target, Action<T, PointerEventData> call)
        where T : class
    {
        if (target is null || target.IsDestroyed)
            return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || !IsLive(c))
                continue;
            try
            {
                call(handler, _event);
            }
            catch (Exception ex)
            {
                Log.Error($"PointerInput: {c.GetType().Name} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}", c);
            }
        }
    }

    /// <summary>The first live, enabled component implementing a handler on the object or its parents.</summary>
    public static T? FindHandler<T>(GameObject? target)
        where T : class
    {
        var holder = FindHandlerObject<T>(target);
        if (holder is null)
            return null;
        var components = holder.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && IsLive(components[i]))
                return handler;
        }
        return null;
    }

    /// <summary>The object, from the hit one up through its parents, that has a live handler of a kind.</summary>
    public static GameObject? FindHandlerObject<T>(GameObject? target)
        where T : class
    {
        for (var t = target?.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && IsLive(components[i]))
                    return t.GameObject;
            }
        }
        return null;
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);
}
