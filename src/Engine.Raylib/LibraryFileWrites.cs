using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Keeps raylib from writing files of its own: its built-in F12 screenshot (and Ctrl+F12 GIF) lands as
/// "screenshot000.png" in the working folder, outside the data folder. The game writes its own files itself (its F12
/// saves into the data folder), so every write raylib asks for is refused and noted in the log.
/// </summary>
internal static unsafe class LibraryFileWrites
{
    private static bool _installed;

    /// <summary>The last file a write was refused for (the library's own warnings about it are quietened).</summary>
    public static string? LastRefused { get; private set; }

    /// <summary>Installs the refusal; call before the window opens.</summary>
    public static void Install()
    {
        if (_installed)
            return;
        _installed = true;
        Raylib.SetSaveFileDataCallback(&OnSave);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static CBool OnSave(sbyte* fileName, void* data, int size)
    {
        try
        {
            LastRefused = Marshal.PtrToStringUTF8((nint)fileName);
            Log.Debug($"raylib: a write of {size} bytes to \"{LastRefused}\" was refused (the game writes its own files).");
        }
        catch (Exception)
        {
            // Nothing may unwind into native code.
        }
        return false;
    }
}
