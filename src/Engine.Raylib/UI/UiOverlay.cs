using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Engine.Desktop;

/// <summary>
/// Puts the UI canvas drawer on the window's overlay list as soon as the window backend is loaded, so every
/// window shows the UI without the application having to wire it.
/// </summary>
public static class UiOverlay
{
    /// <summary>The drawer the window uses.</summary>
    public static UiCanvasDrawer Drawer { get; } = new();

    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The backend registers its own UI overlay once, at load.")]
    internal static void Register() => OverlayDrawers.Add(Drawer);
}
