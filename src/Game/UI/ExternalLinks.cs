using Engine;
using Kestrel;

/// <summary>
/// The addresses the game may open outside itself (its other apps, the privacy policy, the partners' list, its
/// store page): the "links" section of the settings file, all empty by default. An empty address opens nothing.
/// </summary>
public sealed class ExternalLinks
{
    public const string SectionName = "links";

    public string OurAppsAndroidLink { get; set; } = string.Empty;

    public string OurAppsIOSLink { get; set; } = string.Empty;

    /// <summary>The privacy policy.</summary>
    public string WeLink { get; set; } = string.Empty;

    public string PartnersLink { get; set; } = string.Empty;

    /// <summary>The game's page in the app store.</summary>
    public string StorePageUrl { get; set; } = string.Empty;

    public static ExternalLinks Current => KestrelSettings.Current.Section<ExternalLinks>(SectionName);

    /// <summary>
    /// Hands an address to the system; only absolute http and https addresses are opened. An empty one is logged as
    /// not set. True when the system took it.
    /// </summary>
    public static bool Open(string? address, string what)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            Log.Info($"ExternalLinks: no address is set for {what}; nothing opened.");
            return false;
        }
        return UrlOpener.Open(address);
    }
}
