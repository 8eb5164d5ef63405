using System.Diagnostics;

namespace TidyTufts.Tests;

/// <summary>
/// A virtual X display of this test's own: an Xvfb server that picks a free display number itself (so servers
/// started side by side never collide), listens on no network port, and is stopped on dispose. Window tests run
/// on one of these, never on a display the desktop already has.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    private readonly Process _server;

    /// <param name="extraArguments">More server options, e.g. "-extension", "GLX" for a display without OpenGL.</param>
    public PrivateDisplay(int width, int height, params string[] extraArguments)
    {
        var start = new ProcessStartInfo(TestTools.Xvfb ?? throw new InvalidOperationException("Xvfb is not installed (package: xvfb)."))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }.Concat(extraArguments))
            start.ArgumentList.Add(arg);
        _server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        // The server's messages are of no interest, but a full pipe would stall it.
        _server.ErrorDataReceived += static (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLine();
        if (line is null || !int.TryParse(line.Trim(), out var number))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report its display.");
        }
        Name = ":" + number;
    }

    /// <summary>The display's name for DISPLAY, e.g. ":3".</summary>
    public string Name { get; } = "";

    public void Dispose()
    {
        try
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // It had already exited.
        }
        _server.Dispose();
    }
}
