using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Looks for somewhere sound can go before the audio library tries: on Linux a playback device under /dev/snd, an
/// ALSA configuration of the user's or the system's, or a sound server's socket. Without either, opening the output would only fill the console with the sound library's
/// complaints and end silent anyway. Also routes that library's error reports into the debug log, for the machines
/// that have a card and still complain (a busy or misconfigured device).
/// </summary>
internal static unsafe partial class SoundOutputProbe
{
    private const string Alsa = "libasound.so.2";
    private static bool _routed;

    /// <summary>True when an output may exist; false, with the reason, when there certainly is none.</summary>
    public static bool MayHaveOutput(out string reason)
    {
        reason = string.Empty;
        if (!OperatingSystem.IsLinux())
            return true;
        if (HasPlaybackDevice("/dev/snd"))
            return true;
        if (!string.IsNullOrEmpty(NativeVariable("PULSE_SERVER")))
            return true;
        // A configured ALSA may route to a device without a card (a null sink, a file, a network or Bluetooth bridge).
        var home = NativeVariable("HOME");
        if (!string.IsNullOrEmpty(NativeVariable("ALSA_CONFIG_PATH")) || File.Exists("/etc/asound.conf")
            || (!string.IsNullOrEmpty(home) && File.Exists(Path.Combine(home, ".asoundrc"))))
            return true;
        var runtime = NativeVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        reason = "no sound card (no playback device under /dev/snd), no ALSA configuration and no sound server";
        return false;
    }

    /// <summary>
    /// A variable of the process environment as the native sound libraries read it (the runtime keeps its own copy,
    /// which a native setenv does not change).
    /// </summary>
    private static string? NativeVariable(string name) => Marshal.PtrToStringUTF8(getenv(name));

    /// <summary>A playback PCM device node ("pcmC0D0p") in <paramref name="folder"/>.</summary>
    internal static bool HasPlaybackDevice(string folder)
    {
        try
        {
            return Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder, "pcmC*D*p").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Sends the sound library's error reports to the debug log (Linux with ALSA only; once).</summary>
    public static void RouteLibraryErrors()
    {
        if (_routed || !OperatingSystem.IsLinux())
            return;
        _routed = true;
        if (!NativeLibrary.TryLoad(Alsa, out _))
            return;
        try
        {
            _ = snd_lib_error_set_handler(&OnAlsaError);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            Log.Debug($"SoundOutputProbe: the sound library's errors cannot be routed ({e.Message}).");
        }
    }

    // The library's handler is variadic (file, line, function, err, fmt, ...); the fixed arguments arrive as in any
    // call, and the message's own arguments are left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
        try
        {
            var where = Marshal.PtrToStringUTF8((nint)function) ?? "?";
            var what = Marshal.PtrToStringUTF8((nint)format) ?? string.Empty;
            Log.Debug($"ALSA: {where}: {what.Trim()}{(err != 0 ? $" (error {err})" : string.Empty)}");
        }
        catch (Exception)
        {
            // Nothing may unwind into native code.
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint getenv(string name);

    [LibraryImport(Alsa)]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
