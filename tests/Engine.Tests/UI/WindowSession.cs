using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Tests.UI;

/// <summary>
/// A hidden raylib window for drawing tests. Uses the display in DISPLAY, or starts a private Xvfb server when there
/// is none and Xvfb is installed; tests marked <see cref="WindowFactAttribute"/> are skipped where Xvfb is not installed.
/// </summary>
internal sealed class WindowSession : IDisposable
{
    private readonly WindowTestLock _lock = WindowTestLock.Acquire();
    private readonly Process? _xvfb;
    private readonly string? _previousDisplay;
    private readonly bool _openedWindow;

    /// <summary>A display, and a hidden window of the size unless <paramref name="openWindow"/> is false (a host opens its own).</summary>
    public WindowSession(int width, int height, bool openWindow = true)
    {
        _openedWindow = openWindow;
        _previousDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(_previousDisplay))
        {
            _xvfb = StartXvfb(out var display);
            SetNativeDisplay(display);
        }
        if (!openWindow)
            return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, "ui test");
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The test window could not be opened.");
    }

    public void Dispose()
    {
        if (_openedWindow)
            Raylib.CloseWindow();
        if (_xvfb is not null)
        {
            UnsetNativeDisplay();
            try
            {
                _xvfb.Kill();
                _xvfb.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
            }
            _xvfb.Dispose();
        }
        _lock.Dispose();
    }

    // The window library reads the C environment, which Environment.SetEnvironmentVariable does not change on Unix.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int NativeSetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int NativeUnsetEnv(string name);

    private static void SetNativeDisplay(string display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        NativeSetEnv("DISPLAY", display, 1);
    }

    private static void UnsetNativeDisplay()
    {
        Environment.SetEnvironmentVariable("DISPLAY", null);
        NativeUnsetEnv("DISPLAY");
    }

    private static Process StartXvfb(out string display)
    {
        var start = new ProcessStartInfo(TestTools.Xvfb ?? "Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp", "-noreset" })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        var line = process.StandardOutput.ReadLine();
        if (line is null || !int.TryParse(line.Trim(), out var number))
        {
            process.Kill();
            throw new InvalidOperationException("Xvfb did not report its display.");
        }
        display = ":" + number;
        return process;
    }
}
