using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>Limits of the current OpenGL context that the window library does not expose.</summary>
internal static partial class GlLimits
{
    private const int MaxTextureSize = 0x0D33;
    private const int MaxRenderbufferSize = 0x84E8;

    /// <summary>The largest texture and render buffer side the context allows; false when it cannot be asked.</summary>
    public static bool TryGetMaxTextureSide(out int side)
    {
        side = 0;
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            int texture = 0, renderbuffer = 0;
            GetIntegerv(MaxTextureSize, ref texture);
            GetIntegerv(MaxRenderbufferSize, ref renderbuffer);
            side = renderbuffer > 0 ? Math.Min(texture, renderbuffer) : texture;
            return side > 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(int name, ref int value);
}
