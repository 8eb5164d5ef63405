using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Reads pixels back from the X server, as a screen grabber sees them: what really reached the display, after the
/// window's own drawing and presenting. It goes through the OpenGL context's connection, so every request the
/// present sent is processed before the read.
/// </summary>
internal static partial class X11ScreenCapture
{
    private const string X11 = "libX11.so.6";
    private const string Gl = "libGL.so.1";
    private const int ZPixmap = 2;
    private const int LsbFirst = 0;

    /// <summary>
    /// Copies a screen rectangle into <paramref name="texels"/> (rows bottom first, as the PNG writer takes them; opaque); false with a reason when
    /// there is no X connection or the screen's pixel layout is not 32-bit true colour.
    /// </summary>
    public static unsafe bool TryCapture(int x, int y, int width, int height, Span<Color32> texels, out string problem)
    {
        problem = string.Empty;
        if (!OperatingSystem.IsLinux())
        {
            problem = "reading the screen back needs X11";
            return false;
        }
        if (width <= 0 || height <= 0 || texels.Length < width * height)
        {
            problem = $"a {width}x{height} capture does not fit {texels.Length} texels";
            return false;
        }
        try
        {
            var display = glXGetCurrentDisplay();
            if (display == IntPtr.Zero)
            {
                problem = "the OpenGL context has no X display";
                return false;
            }
            _ = XSync(display, 0);
            var image = (XImage*)XGetImage(display, XDefaultRootWindow(display), x, y, (uint)width, (uint)height, nuint.MaxValue, ZPixmap);
            if (image is null)
            {
                problem = $"the X server returned no image for {width}x{height} at ({x}, {y})";
                return false;
            }
            try
            {
                if (image->BitsPerPixel != 32 || image->ByteOrder != LsbFirst)
                {
                    problem = $"the screen has {image->BitsPerPixel} bits a pixel (byte order {image->ByteOrder}); only 32-bit little-endian is read";
                    return false;
                }
                var (rs, gs, bs) = (Shift(image->RedMask), Shift(image->GreenMask), Shift(image->BlueMask));
                for (var row = 0; row < height; row++)
                {
                    var line = (uint*)(image->Data + (long)row * image->BytesPerLine);
                    for (var col = 0; col < width; col++)
                    {
                        var p = line[col];
                        texels[(height - 1 - row) * width + col] = new Color32((byte)(p >> rs), (byte)(p >> gs), (byte)(p >> bs), 255);
                    }
                }
                return true;
            }
            finally
            {
                _ = XFree((IntPtr)image->Data);
                _ = XFree((IntPtr)image);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"the X11 or OpenGL library cannot be used: {e.Message}";
            return false;
        }
    }

    private static int Shift(nuint mask) => mask == 0 ? 0 : System.Numerics.BitOperations.TrailingZeroCount(mask);

    /// <summary>The leading fields of Xlib's XImage (64-bit layout), up to the colour masks.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct XImage
    {
        public int Width;
        public int Height;
        public int XOffset;
        public int Format;
        public byte* Data;
        public int ByteOrder;
        public int BitmapUnit;
        public int BitmapBitOrder;
        public int BitmapPad;
        public int Depth;
        public int BytesPerLine;
        public int BitsPerPixel;
        public nuint RedMask;
        public nuint GreenMask;
        public nuint BlueMask;
    }

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);
}
