namespace Engine.Desktop;

/// <summary>
/// Draws over the 3D scene each frame (the UI canvas), in game-view pixels with raylib's 2D conventions: origin at
/// the top left, y down, size <see cref="Screen.Width"/> x <see cref="Screen.Height"/>. Register with
/// <see cref="OverlayDrawers.Add"/>.
/// </summary>
internal interface IOverlayDrawer
{
    /// <summary>Lower draws first.</summary>
    int OverlayOrder { get; }

    void DrawOverlay();
}
