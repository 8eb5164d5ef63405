namespace Engine.Desktop;

/// <summary>The UI canvas drawer of the window; the window puts it on its overlay list when it opens.</summary>
public static class UiOverlay
{
    /// <summary>The drawer the window uses.</summary>
    public static UiCanvasDrawer Drawer { get; } = new();

    /// <summary>Puts <see cref="Drawer"/> on the overlay list (once; later calls do nothing).</summary>
    public static void Install() => OverlayDrawers.Add(Drawer);
}
