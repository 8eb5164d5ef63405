using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Checks on Linux that an X display can really be opened and give OpenGL 3.3 before the window library tries: it
/// does not recover from a failed start and would take the process down.
/// <para>
/// The probe's connection stays open until the window has its own (<see cref="Dispose"/>): an X server whose last
/// client leaves resets itself and drops connections that arrive meanwhile (a fresh virtual display does exactly
/// that), so closing the probe first would make the window library's own connection fail now and then.
/// </para>
/// </summary>
internal sealed partial class X11DisplayProbe : IDisposable
{
    private const string X11 = "libX11.so.6";
    private IntPtr _display;

    private X11DisplayProbe(IntPtr display) => _display = display;

    /// <summary>Opens the display; null with the reason when a window cannot be attempted.</summary>
    public static X11DisplayProbe? Open(out string? problem)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display available: neither DISPLAY nor WAYLAND_DISPLAY is set (run in a desktop session or under xvfb-run)."
                : "No X11 display available: WAYLAND_DISPLAY is set but DISPLAY is not (the window needs X11 or XWayland).";
            return null;
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            problem = "OpenGL is not available (libGL.so.1 could not be loaded).";
            return null;
        }
        NativeLibrary.Free(gl);
        try
        {
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero)
            {
                problem = $"No display available: the X display \"{display}\" cannot be opened.";
                return null;
            }
            if (!GlxProbe.TryCheck(handle, out problem))
            {
                _ = XCloseDisplay(handle);
                return null;
            }
            return new X11DisplayProbe(handle);
        }
        catch (DllNotFoundException)
        {
            problem = "No display available: the X11 client library (libX11.so.6) is not installed.";
            return null;
        }
    }

    /// <summary>Closes the probe's connection (once the window holds its own).</summary>
    public void Dispose()
    {
        if (_display == IntPtr.Zero)
            return;
        _ = XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    /// <summary>The size of the default X screen in pixels, read over the probe's connection; false when unknown.</summary>
    public bool TryGetScreenSize(out int width, out int height)
    {
        width = height = 0;
        if (_display == IntPtr.Zero)
            return false;
        try
        {
            var screen = XDefaultScreen(_display);
            width = XDisplayWidth(_display, screen);
            height = XDisplayHeight(_display, screen);
            return width > 0 && height > 0;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport(X11)]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);
}
