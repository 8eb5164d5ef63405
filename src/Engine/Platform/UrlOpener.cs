namespace Engine;

/// <summary>Opens a web address with the system. Anything but an absolute http or https address is refused.</summary>
public static class UrlOpener
{
    private static IUrlLauncher _launcher = new SystemUrlLauncher();

    /// <summary>Who actually opens the address; tests install a recording launcher. Null restores the system one.</summary>
    public static IUrlLauncher Launcher
    {
        get => _launcher;
        set => _launcher = value ?? new SystemUrlLauncher();
    }

    /// <summary>True when the address was handed to the system.</summary>
    public static bool Open(string url)
    {
        if (!Http.TryParseWebAddress(url, out var address, out var reason))
        {
            Log.Warning($"UrlOpener: refusing to open an address: {reason}");
            return false;
        }
        return _launcher.Launch(address);
    }
}
