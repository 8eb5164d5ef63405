using System.Diagnostics;

namespace App.Tests.Windowed;

/// <summary>
/// Runs the built game in a child process under a virtual X display (xvfb-run), so a window can open on a machine
/// without a screen. Windowed tests go through here one at a time.
/// </summary>
internal static class WindowedProcess
{
    public static AppProcess.Result Run(TimeSpan timeout, params string[] args)
    {
        var xvfbRun = TestTools.XvfbRun
            ?? throw new InvalidOperationException("Windowed tests need xvfb-run (packages: xvfb xauth libgl1-mesa-dri libgl1 libglx-mesa0).");
        var start = new ProcessStartInfo(xvfbRun);
        foreach (var a in new[] { "-a", "-s", "-noreset -screen 0 1024x1024x24", TestTools.Dotnet, AppProcess.GameDll })
            start.ArgumentList.Add(a);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var windowLock = WindowTestLock.Acquire();
        return AppProcess.Run(start, timeout);
    }

    /// <summary>Runs the game with no usable display: DISPLAY removed or pointing at a display that does not exist.</summary>
    public static AppProcess.Result RunWithoutDisplay(TimeSpan timeout, string? display, params string[] args)
    {
        var start = new ProcessStartInfo(TestTools.Dotnet);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null)
            start.Environment["DISPLAY"] = display;
        start.ArgumentList.Add(AppProcess.GameDll);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        return AppProcess.Run(start, timeout);
    }
}
