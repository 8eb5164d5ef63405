using System.Runtime.InteropServices;
using Engine;

namespace App.Hosting;

/// <summary>Ctrl+C and SIGTERM ask the loop to quit so the game saves and says goodbye like a window close.</summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration? _term;

    public QuitSignals()
    {
        Console.CancelKeyPress += OnCancel;
        try
        {
            _term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
            {
                context.Cancel = true;
                Application.Quit();
            });
        }
        catch (PlatformNotSupportedException)
        {
            _term = null;
        }
    }

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        _term?.Dispose();
    }

    private static void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        // A second Ctrl+C while quitting ends the process the usual way.
        if (Application.QuitRequested)
            return;
        e.Cancel = true;
        Application.Quit();
    }
}
