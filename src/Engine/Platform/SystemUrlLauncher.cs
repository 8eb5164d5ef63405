using System.ComponentModel;
using System.Diagnostics;

namespace Engine;

/// <summary>
/// Opens addresses with the desktop's handler: xdg-open on Linux, open on macOS, the shell on Windows. The address
/// is passed as a single argument, never through a command line a shell would parse. Headless runs open nothing.
/// </summary>
internal sealed class SystemUrlLauncher : IUrlLauncher
{
    public bool Launch(Uri address)
    {
        if (Application.IsHeadless)
        {
            Log.Info($"UrlOpener: running without a window, not opening {address.AbsoluteUri}");
            return false;
        }
        try
        {
            using var process = Process.Start(CreateStartInfo(address));
            return process is not null || OperatingSystem.IsWindows();
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"UrlOpener: could not open {address.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    internal static ProcessStartInfo CreateStartInfo(Uri address)
    {
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }
}
