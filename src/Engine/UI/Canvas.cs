using System.Numerics;

namespace Engine;

/// <summary>
/// The root of a UI tree drawn over the 3D scene in screen space. A root canvas covers the game view: its
/// rectangle is the screen size divided by the scale factor (set by a <see cref="CanvasScaler"/> on the same
/// object), so world space of its elements is screen pixels with (0, 0) at the bottom left. Canvases draw and
/// take pointer events in order of <see cref="SortOrder"/> (higher on top), then in the order they were enabled.
/// A canvas nested inside another is drawn with its parent unless it overrides sorting; disabling it hides its
/// subtree, which is how UI groups are shown and hidden.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _rootWidth = -1;
    private int _rootHeight = -1;
    private float _rootScale = -1;
    private int _rootTransformVersion = -1;
    private RectTransform? _rectTransform;
    private CanvasScaler? _scaler;
    private bool _scalerLooked;

    /// <summary>Order among canvases; higher sort orders are drawn later and get pointer events first.</summary>
    public int SortOrder { get; set; }

    /// <summary>A nested canvas with this flag is drawn as its own layer at its own sort order.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Optional camera used to place world objects on this canvas (see <see cref="RectTransformUtility"/>).</summary>
    public Camera? WorldCamera { get; set; }

    public RectTransform RectTransform => _rectTransform ??= GameObject.GetOrAddRectTransform();

    /// <summary>True when no ancestor carries a canvas: this one covers the screen.</summary>
    public bool IsRootCanvas => FindParentCanvas() is null;

    /// <summary>The outermost canvas this one belongs to (itself for a root canvas).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = FindParentCanvas(); c is not null; c = c.FindParentCanvas())
                root = c;
            return root;
        }
    }

    /// <summary>Sort order in effect: a nested canvas without its own sorting uses its layer's.</summary>
    public int EffectiveSortOrder => IsLayer ? SortOrder : (FindParentCanvas()?.EffectiveSortOrder ?? SortOrder);

    /// <summary>Draws as a separate layer: a root canvas or a nested one with its own sorting.</summary>
    public bool IsLayer => OverrideSorting || FindParentCanvas() is null;

    /// <summary>UI units to screen pixels.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRootCanvas)
                return RootCanvas.ScaleFactor;
            var scaler = Scaler;
            return scaler is not null && scaler.IsActiveAndEnabled ? scaler.ComputeScaleFactor(Screen.Width, Screen.Height) : 1f;
        }
    }

    /// <summary>Size of a root canvas's rectangle in UI units.</summary>
    public Vector2 RootSize
    {
        get
        {
            var s = ScaleFactor;
            return new Vector2(Screen.Width / s, Screen.Height / s);
        }
    }

    /// <summary>Visible: enabled, on an active object, inside enabled canvases only.</summary>
    public bool IsVisible
    {
        get
        {
            if (!IsActiveAndEnabled)
                return false;
            for (var c = FindParentCanvas(); c is not null; c = c.FindParentCanvas())
            {
                if (!c.IsActiveAndEnabled)
                    return false;
            }
            return true;
        }
    }

    /// <summary>A screen point in this canvas's rectangle space (UI units, origin at the canvas pivot).</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screenPoint)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, out var local);
        return local;
    }

    /// <summary>
    /// Where a 3D world point seen by a camera (<see cref="WorldCamera"/> when none is given) lies in this canvas's
    /// rectangle space; false when there is no camera or the point is behind it.
    /// </summary>
    public bool WorldToCanvasPoint(Vector3 worldPoint, out Vector2 canvasPoint, Camera? camera = null)
    {
        camera ??= WorldCamera;
        if (camera is null)
        {
            canvasPoint = default;
            return false;
        }
        return RectTransformUtility.WorldToLocalPointInRectangle(camera, worldPoint, RectTransform, out canvasPoint);
    }

    internal int EnableSerial { get; private set; }

    private CanvasScaler? Scaler
    {
        get
        {
            if (!_scalerLooked || (_scaler is not null && _scaler.IsDestroyed))
            {
                _scaler = GameObject.GetComponent<CanvasScaler>();
                _scalerLooked = true;
            }
            return _scaler;
        }
    }

    internal void ForgetScaler() => _scalerLooked = false;

    /// <summary>Places a root canvas over the screen; cheap when nothing changed.</summary>
    internal void RefreshRoot()
    {
        var scale = ScaleFactor;
        var width = Screen.Width;
        var height = Screen.Height;
        if (width == _rootWidth && height == _rootHeight && scale == _rootScale && Transform.Version == _rootTransformVersion)
            return;
        var pivot = RectTransform.Pivot;
        var position = new Vector3(width * pivot.X, height * pivot.Y, 0f);
        if (Transform.Parent is null)
        {
            Transform.LocalPosition = position;
            Transform.LocalRotation = Quaternion.Identity;
            Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        else
        {
            Transform.Position = position;
            Transform.Rotation = Quaternion.Identity;
            var parentScale = Transform.Parent.LossyScale;
            Transform.LocalScale = new Vector3(scale / NonZero(parentScale.X), scale / NonZero(parentScale.Y), 1f);
        }
        _rootWidth = width;
        _rootHeight = height;
        _rootScale = scale;
        _rootTransformVersion = Transform.Version;
    }

    private static float NonZero(float v) => v == 0 ? 1f : v;

    internal Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null)
                return c;
        }
        return null;
    }

    protected override void Awake()
    {
        RectTransform.ForgetCanvas();
    }

    protected override void OnEnable()
    {
        EnableSerial = ++_enableCounter;
        if (IsRootCanvas)
            RefreshRoot();
        EngineLoop.Current.GetSystem<UiSystem>().Register(this);
    }

    protected override void OnDisable()
    {
        EngineLoop.Current.FindSystem<UiSystem>()?.Unregister(this);
    }

    protected override void OnDestroy()
    {
        EngineLoop.Current.FindSystem<UiSystem>()?.Unregister(this);
        _rectTransform?.ForgetCanvas();
    }

    // Only orders canvases by when they were enabled; it never needs to start over with a world.
    private static int _enableCounter;
}
