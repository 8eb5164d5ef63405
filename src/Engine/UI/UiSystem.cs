namespace Engine;

/// <summary>
/// Keeps the enabled canvases and walks them in draw order: canvases by sort order (then by when they were
/// enabled), and inside a canvas parents before children and siblings in order, so later siblings draw on top.
/// Installs the UI raycaster that gives pointer events to the topmost raycast target before any gameplay receiver.
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _layers = new();
    private readonly List<UiDrawItem> _raycastList = new();
    private readonly List<Graphic> _fading = new();

    public static UiSystem Instance => EngineLoop.Current.GetSystem<UiSystem>();

    public UiRaycaster Raycaster { get; private set; } = null!;

    /// <summary>Enabled canvases in no particular order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    public void Install(EngineLoop loop)
    {
        Raycaster = new UiRaycaster(this);
        loop.GetSystem<PointerInput>().AddRaycaster(Raycaster);
        // Tint fades advance after Update, where a one-frame wait in a timed sequence would resume.
        loop.AddHook(FramePhase.Update, StepFades);
    }

    internal void AddFade(Graphic graphic) => _fading.Add(graphic);

    private void StepFades()
    {
        for (var i = _fading.Count - 1; i >= 0; i--)
        {
            if (!_fading[i].StepFade())
            {
                _fading[i].InFadeList = false;
                _fading[i] = _fading[^1];
                _fading.RemoveAt(_fading.Count - 1);
            }
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
    }

    /// <summary>Visible canvas layers, lowest first (drawn first).</summary>
    public IReadOnlyList<Canvas> GetLayers()
    {
        _layers.Clear();
        foreach (var c in _canvases)
        {
            if (c.IsLayer && c.IsVisible)
                _layers.Add(c);
        }
        // The layer set changes with the hierarchy, so it is rebuilt on each call; the sort is stable.
        _layers.Sort(static (a, b) =>
        {
            var bySort = a.SortOrder.CompareTo(b.SortOrder);
            return bySort != 0 ? bySort : a.EnableSerial.CompareTo(b.EnableSerial);
        });
        return _layers;
    }

    /// <summary>Fills the list with every visible, enabled graphic in draw order (bottom first).</summary>
    public void CollectDrawList(List<UiDrawItem> into)
    {
        into.Clear();
        var layers = GetLayers();
        for (var i = 0; i < layers.Count; i++)
            CollectLayer(layers[i], into);
    }

    /// <summary>Adds one canvas layer's graphics in draw order.</summary>
    public static void CollectLayer(Canvas layer, List<UiDrawItem> into)
    {
        var t = layer.Transform;
        var alpha = 1f;
        var blocks = true;
        if (t.Parent is not null)
        {
            alpha = CanvasGroup.EffectiveAlpha(t.Parent);
            blocks = CanvasGroup.AllowsRaycasts(t.Parent);
        }
        if (layer.IsRootCanvas)
            layer.RefreshRoot();
        else
            layer.RectTransform.SyncChain();
        Walk(t, alpha, blocks, layer, into, true, default, false);
    }

    private static void Walk(Transform t, float alpha, bool blocks, Canvas layer, List<UiDrawItem> into, bool isLayerRoot, Rect clip, bool clipped)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
            return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas canvas when !isLayerRoot && !canvas.IsDestroyed:
                    if (!canvas.IsActiveAndEnabled || canvas.OverrideSorting)
                        return;
                    break;
                case CanvasGroup group when group.IsActiveAndEnabled:
                    if (group.IgnoreParentGroups)
                    {
                        alpha = group.Alpha;
                        blocks = group.BlocksRaycasts;
                    }
                    else
                    {
                        alpha *= group.Alpha;
                        blocks &= group.BlocksRaycasts;
                    }
                    break;
                case RectTransform rect when !isLayerRoot:
                    rect.Sync();
                    break;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
                into.Add(new UiDrawItem(g, alpha, blocks, layer, clip, clipped));
        }
        var children = t.Children;
        if (children.Count == 0)
            return;
        // A mask clips what lies below it, not its own graphic.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is RectMask2D mask && mask.IsActiveAndEnabled)
            {
                var own = mask.ScreenRect();
                clip = clipped ? RectMask2D.Intersect(clip, own) : own;
                clipped = true;
            }
        }
        for (var i = 0; i < children.Count; i++)
            Walk(children[i], alpha, blocks, layer, into, false, clip, clipped);
    }

    /// <summary>Appends the raycast targets under a screen point, topmost first.</summary>
    internal void Raycast(System.Numerics.Vector2 screenPoint, List<GameObject> hits)
    {
        CollectDrawList(_raycastList);
        for (var i = _raycastList.Count - 1; i >= 0; i--)
        {
            var item = _raycastList[i];
            var g = item.Graphic;
            if (!item.BlocksRaycasts || !g.RaycastTarget || (item.Clipped && !item.Clip.Contains(screenPoint)))
                continue;
            if (g.Raycast(screenPoint))
                hits.Add(g.GameObject);
        }
        _raycastList.Clear();
    }
}
