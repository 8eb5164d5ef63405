using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Tests.UI;

/// <summary>
/// A hidden raylib window for drawing tests on a private Xvfb server, never on the desktop's display (a click test
/// there would move the real pointer); tests marked <see cref="WindowFactAttribute"/> are skipped where Xvfb is not
/// installed. The previous DISPLAY and WAYLAND_DISPLAY come back on dispose.
/// </summary>
internal sealed class WindowSession : IDisposable
{
    private readonly PrivateDisplay _display;
    private readonly string? _previousDisplay;
    private readonly string? _previousWayland;
    private readonly bool _openedWindow;

    /// <summary>A display, and a hidden window of the size unless <paramref name="openWindow"/> is false (a host opens its own).</summary>
    public WindowSession(int width, int height, bool openWindow = true)
    {
        _openedWindow = openWindow;
        _previousDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        _previousWayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        _display = new PrivateDisplay(640, 480);
        // The window library would pick a Wayland compositor over X when one is named.
        SetNativeVariable("WAYLAND_DISPLAY", null);
        SetNativeVariable("DISPLAY", _display.Name);
        if (!openWindow)
            return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, "ui test");
        if (!Raylib.IsWindowReady())
        {
            Dispose();
            throw new InvalidOperationException("The test window could not be opened.");
        }
    }

    public void Dispose()
    {
        try
        {
            if (_openedWindow && Raylib.IsWindowReady())
                Raylib.CloseWindow();
        }
        finally
        {
            SetNativeVariable("DISPLAY", _previousDisplay);
            SetNativeVariable("WAYLAND_DISPLAY", _previousWayland);
            _display.Dispose();
        }
    }

    // The window library reads the C environment, which Environment.SetEnvironmentVariable does not change on Unix.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int NativeSetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int NativeUnsetEnv(string name);

    private static void SetNativeVariable(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (value is null)
            NativeUnsetEnv(name);
        else
            NativeSetEnv(name, value, 1);
    }
}
