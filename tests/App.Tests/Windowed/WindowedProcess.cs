using System.Diagnostics;

namespace App.Tests.Windowed;

/// <summary>
/// Runs the built game in a child process on a private virtual X display, so a window can open on a machine without
/// a screen and never on the desktop's. Each run has a display of its own, so windowed runs can go side by side.
/// </summary>
internal static class WindowedProcess
{
    public static AppProcess.Result Run(TimeSpan timeout, params string[] args)
    {
        using var display = new PrivateDisplay(1024, 1024);
        return RunOn(display, timeout, args);
    }

    /// <summary>Runs the game on a given private display (one started with server options of the test's own).</summary>
    public static AppProcess.Result RunOn(PrivateDisplay display, TimeSpan timeout, params string[] args) =>
        RunOn(display, new Dictionary<string, string>(), timeout, args);

    /// <summary>Runs the game on a given private display with some environment variables of the test's own.</summary>
    public static AppProcess.Result RunOn(PrivateDisplay display, IReadOnlyDictionary<string, string> environment, TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo(TestTools.Dotnet);
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        start.ArgumentList.Add(AppProcess.GameDll);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        // Only the private display: the window library would open on a desktop's Wayland compositor when one is named.
        start.Environment.Remove("WAYLAND_DISPLAY");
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
