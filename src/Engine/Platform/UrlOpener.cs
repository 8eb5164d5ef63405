namespace Engine;

/// <summary>Opens a web address with the system. Anything but an absolute http or https address is refused.</summary>
public static class UrlOpener
{
    private static readonly IUrlLauncher _system = new SystemUrlLauncher();

    /// <summary>
    /// Who actually opens the address; tests install a recording launcher. Null restores the system one. An installed
    /// launcher belongs to the engine world: a fresh world opens through the system's again.
    /// </summary>
    public static IUrlLauncher Launcher
    {
        get => Swap.Launcher ?? _system;
        set => Swap.Launcher = value;
    }

    private static Swapped Swap => EngineLoop.Current.GetOrCreate(static () => new Swapped());

    /// <summary>True when the address was handed to the system.</summary>
    public static bool Open(string url)
    {
        if (!Http.TryParseWebAddress(url, out var address, out var reason))
        {
            Log.Warning($"UrlOpener: refusing to open an address: {reason}");
            return false;
        }
        return Launcher.Launch(address);
    }

    private sealed class Swapped
    {
        public IUrlLauncher? Launcher;
    }
}
