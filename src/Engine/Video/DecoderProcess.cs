using System.Diagnostics;

namespace Engine;

/// <summary>
/// A child process of the video decoder (ffprobe or ffmpeg) with its standard output as a stream. The decoder owns
/// it: cancelling the token it was started with, or disposing it, kills it on that thread and waits (briefly) until
/// it is gone, and the end of the game kills every one still running, so none outlives its player or the game.
/// </summary>
internal sealed class DecoderProcess : IDisposable
{
    /// <summary>How long a kill waits for the process to be gone.</summary>
    private const int KillWaitMilliseconds = 1000;

    private static readonly HashSet<DecoderProcess> _running = new();

    private readonly Process _process;
    private readonly CancellationTokenRegistration _kill;
    private volatile string _lastError = "";

    static DecoderProcess() => AppDomain.CurrentDomain.ProcessExit += (_, _) => KillAll();

    private DecoderProcess(Process process, CancellationToken token)
    {
        _process = process;
        lock (_running)
            _running.Add(this);
        // Runs at once when the token is already cancelled.
        _kill = token.Register(Kill);
    }

    /// <summary>The program's standard output.</summary>
    public Stream Output => _process.StandardOutput.BaseStream;

    /// <summary>The last line the program wrote to its standard error, trimmed; empty when none.</summary>
    public string LastError => _lastError;

    /// <summary>Starts <paramref name="program"/> with each argument passed as it stands (no shell, no quoting).</summary>
    public static DecoderProcess Start(string program, IEnumerable<string> arguments, CancellationToken token)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        var process = new Process { StartInfo = start };
        try
        {
            process.Start();
        }
        catch
        {
            process.Dispose();
            throw;
        }
        var owned = new DecoderProcess(process, token);
        process.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrWhiteSpace(e.Data))
                owned._lastError = e.Data.Trim();
        };
        process.StandardInput.Close();
        process.BeginErrorReadLine();
        return owned;
    }

    /// <summary>Waits for the program to end and returns its exit code.</summary>
    public async Task<int> WaitForExitAsync(CancellationToken token)
    {
        await _process.WaitForExitAsync(token).ConfigureAwait(false);
        return _process.ExitCode;
    }

    /// <summary>Kills the program unless it has ended, and waits briefly until it is gone.</summary>
    public void Kill()
    {
        try
        {
            if (_process.HasExited)
                return;
            _process.Kill();
            _process.WaitForExit(KillWaitMilliseconds);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // It ended on its own meanwhile, or is already disposed.
        }
    }

    public void Dispose()
    {
        _kill.Dispose();
        Kill();
        lock (_running)
            _running.Remove(this);
        _process.Dispose();
    }

    /// <summary>Kills every decoder process still running; the end of the game runs it.</summary>
    internal static void KillAll()
    {
        DecoderProcess[] running;
        lock (_running)
            running = _running.ToArray();
        foreach (var process in running)
            process.Kill();
    }
}
