using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Checks over an open X connection that the display can give the window the OpenGL 3.3 core context the window
/// library asks for. Without the GLX extension, or with a driver that offers only an older version, the library does
/// not fail cleanly but takes the process down; this asks first, with a test context that is destroyed at once.
/// </summary>
internal static unsafe partial class GlxProbe
{
    private const string Gl = "libGL.so.1";
    private const string X11 = "libX11.so.6";

    private const int GlxDoubleBuffer = 5;
    private const int GlxDrawableType = 0x8010;
    private const int GlxRenderType = 0x8011;
    private const int GlxWindowBit = 0x1;
    private const int GlxRgbaBit = 0x1;
    private const int ContextMajorVersion = 0x2091;
    private const int ContextMinorVersion = 0x2092;
    private const int ContextProfileMask = 0x9126;
    private const int ContextCoreProfileBit = 0x1;

    // X errors raised while the test context is made; the default handler would end the process.
    private static int _errors;

    /// <summary>True when a 3.3 core context can be made on the display; false with the reason otherwise.</summary>
    public static bool TryCheck(IntPtr display, out string? problem)
    {
        try
        {
            return Check(display, out problem);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"OpenGL is not available ({e.Message}).";
            return false;
        }
    }

    private static bool Check(IntPtr display, out string? problem)
    {
        int errorBase, eventBase;
        if (glXQueryExtension(display, &errorBase, &eventBase) == 0)
        {
            problem = "No OpenGL on this display: the X server has no GLX extension.";
            return false;
        }
        var frameAttributes = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
        int count;
        var configs = glXChooseFBConfig(display, XDefaultScreen(display), frameAttributes, &count);
        if (configs == null || count <= 0)
        {
            if (configs != null)
                _ = XFree(configs);
            problem = "No OpenGL on this display: it offers no double-buffered colour framebuffer.";
            return false;
        }
        try
        {
            var create = glXGetProcAddressARB("glXCreateContextAttribsARB"u8);
            if (create == IntPtr.Zero)
            {
                problem = "OpenGL 3.3 is not available: the OpenGL driver cannot be asked for a versioned context.";
                return false;
            }
            var contextAttributes = stackalloc int[] { ContextMajorVersion, 3, ContextMinorVersion, 3, ContextProfileMask, ContextCoreProfileBit, 0 };
            _errors = 0;
            var previous = XSetErrorHandler(&CountError);
            IntPtr context;
            try
            {
                context = ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)create)(display, configs[0], IntPtr.Zero, 1, contextAttributes);
                _ = XSync(display, 0);
            }
            finally
            {
                _ = XSetErrorHandler(previous);
            }
            if (context != IntPtr.Zero)
                glXDestroyContext(display, context);
            if (context == IntPtr.Zero || _errors > 0)
            {
                problem = "OpenGL 3.3 is not available: the OpenGL driver offers only an older version.";
                return false;
            }
            problem = null;
            return true;
        }
        finally
        {
            _ = XFree(configs);
        }
    }

    [UnmanagedCallersOnly]
    private static int CountError(IntPtr display, IntPtr errorEvent)
    {
        _errors++;
        return 0;
    }

    [LibraryImport(Gl)]
    private static partial int glXQueryExtension(IntPtr display, int* errorBase, int* eventBase);

    [LibraryImport(Gl)]
    private static partial IntPtr* glXChooseFBConfig(IntPtr display, int screen, int* attributes, int* count);

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetProcAddressARB(ReadOnlySpan<byte> name);

    [LibraryImport(Gl)]
    private static partial void glXDestroyContext(IntPtr display, IntPtr context);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport(X11)]
    private static partial delegate* unmanaged<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(X11)]
    private static partial int XFree(void* data);
}
