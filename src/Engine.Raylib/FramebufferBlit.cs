using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Copies rectangles between framebuffers without drawing. Software GL copies texels between buffers of one format
/// with a plain memory copy, where a textured quad would run the whole fragment pipeline over every pixel.
/// Main thread only; needs an open window.
/// </summary>
internal static partial class FramebufferBlit
{
    public const int ColorBit = 0x4000;
    public const int DepthBit = 0x0100;

    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;

    private static bool _unavailable;

    /// <summary>False once a blit was found missing from the window library.</summary>
    public static bool IsAvailable => !_unavailable;

    /// <summary>
    /// Copies a same-size rectangle from framebuffer <paramref name="from"/> to <paramref name="to"/> (0 is the
    /// window; rows count from the bottom), then binds <paramref name="rebind"/>. False when the window library has no
    /// blit, so the caller draws instead.
    /// </summary>
    public static bool TryCopy(uint from, uint to, int width, int height, int toX, int toY, int mask, uint rebind)
    {
        if (_unavailable)
            return false;
        Rlgl.DrawRenderBatchActive();
        try
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, from);
            Rlgl.BindFramebuffer(DrawFramebuffer, to);
            // Same size, so the filter never blends texels: nearest copies them as they are.
            Blit(0, 0, width, height, toX, toY, width, height, mask);
        }
        catch (EntryPointNotFoundException)
        {
            _unavailable = true;
            Log.Warning("FramebufferBlit: the window library has no framebuffer blit; copying by drawing instead.");
            return false;
        }
        finally
        {
            Rlgl.EnableFramebuffer(rebind);
        }
        return true;
    }

    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void Blit(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
