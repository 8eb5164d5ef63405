using Engine;

/// <summary>Classifies the screen's shape.</summary>
internal static class DeviceChecker
{
    private const float TabletRatioMin = 0.73f;
    private const float TabletRatioMax = 0.77f;

    /// <summary>Phones with a notch; none on this platform.</summary>
    public static bool IphoneXorNewer() => false;

    /// <summary>A 4:3 screen held with its long side horizontal (height ÷ width near 0.75).</summary>
    public static bool IpadOrTablet()
    {
        var ratio = (double)Screen.Height / Screen.Width;
        return ratio > TabletRatioMin && ratio < TabletRatioMax;
    }
}
