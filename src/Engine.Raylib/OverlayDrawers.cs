namespace Engine.Desktop;

/// <summary>The drawers the window calls after the 3D scene, in order. Main thread only.</summary>
internal static class OverlayDrawers
{
    private static readonly List<IOverlayDrawer> _drawers = new();

    public static IReadOnlyList<IOverlayDrawer> All => _drawers;

    public static void Add(IOverlayDrawer drawer)
    {
        if (_drawers.Contains(drawer))
            return;
        _drawers.Add(drawer);
        // Stable: equal orders keep the order they were added in.
        var sorted = _drawers.OrderBy(d => d.OverlayOrder).ToList();
        _drawers.Clear();
        _drawers.AddRange(sorted);
    }

    public static void Remove(IOverlayDrawer drawer) => _drawers.Remove(drawer);

    internal static void DrawAll()
    {
        for (var i = 0; i < _drawers.Count; i++)
        {
            try
            {
                _drawers[i].DrawOverlay();
            }
            catch (Exception e)
            {
                Log.Error($"OverlayDrawers: {_drawers[i].GetType().Name} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }
}
