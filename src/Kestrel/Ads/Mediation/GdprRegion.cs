using System.Globalization;

namespace Kestrel;

/// <summary>Where data-protection consent applies: the European Economic Area, the United Kingdom and Switzerland.</summary>
internal static class GdprRegion
{
    private static readonly HashSet<string> _regions = new(StringComparer.OrdinalIgnoreCase)
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT",
        "LU", "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "IS", "LI", "NO", "GB", "CH",
    };

    public static bool AppliesTo(string? twoLetterRegion) => twoLetterRegion is not null && _regions.Contains(twoLetterRegion);

    /// <summary>The answer for the region the system is set to; false when the region is unknown.</summary>
    public static bool AppliesToSystemRegion()
    {
        try
        {
            return AppliesTo(RegionInfo.CurrentRegion.TwoLetterISORegionName);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
