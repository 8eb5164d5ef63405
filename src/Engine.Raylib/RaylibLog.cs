using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Routes raylib's own messages into the engine log instead of straight to the console: its information lines
/// (GL driver, texture and shader uploads) become debug lines, seen on the console only in a verbose run and always in
/// the log file; its warnings and errors keep their level.
/// </summary>
internal static unsafe class RaylibLog
{
    private static bool _installed;

    /// <summary>Installs the route; call before the first raylib call that may log.</summary>
    public static void Install()
    {
        if (_installed)
            return;
        _installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((nint)text, (nint)args);
            Log.Write(LevelOf((TraceLogLevel)level, message), "raylib: " + message, null);
        }
        catch (Exception e)
        {
            // Nothing may unwind into native code.
            Log.Debug($"RaylibLog: a message could not be read ({e.GetType().Name}).");
        }
    }

    internal static LogLevel LevelOf(TraceLogLevel level, string message) => level switch
    {
        // A glyph drawn taller than the font's size is only clipped spacing; it says nothing about the run.
        TraceLogLevel.Warning when message.StartsWith("FONT: Character", StringComparison.Ordinal) => LogLevel.Debug,
        // The library's complaint about a file of its own it was not let write (its F12 screenshot) is no news.
        TraceLogLevel.Warning when LibraryFileWrites.LastRefused is { } refused && message.Contains(refused, StringComparison.Ordinal) => LogLevel.Debug,
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Debug,
    };
}
