using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Checks on Linux that an X display can really be opened and OpenGL loaded before the window library tries: it
/// does not recover from a failed start and would take the process down.
/// </summary>
internal static partial class X11DisplayProbe
{
    private const string X11 = "libX11.so.6";

    /// <summary>Null when a window can be attempted, otherwise why not.</summary>
    public static string? Problem()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display available: neither DISPLAY nor WAYLAND_DISPLAY is set (run in a desktop session or under xvfb-run)."
                : "No X11 display available: WAYLAND_DISPLAY is set but DISPLAY is not (the window needs X11 or XWayland).";
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
            return "OpenGL is not available (libGL.so.1 could not be loaded).";
        NativeLibrary.Free(gl);
        try
        {
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero)
                return $"No display available: the X display \"{display}\" cannot be opened.";
            _ = XCloseDisplay(handle);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "No display available: the X11 client library (libX11.so.6) is not installed.";
        }
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);
}
