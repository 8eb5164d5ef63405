using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>fsync(2) for folder handles, which FileStream cannot flush.</summary>
internal static partial class FsyncNative
{
    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int NativeFsync(SafeFileHandle fd);

    public static void Fsync(SafeFileHandle handle)
    {
        try
        {
            NativeFsync(handle);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not a libc platform: nothing more we can do.
        }
    }
}
