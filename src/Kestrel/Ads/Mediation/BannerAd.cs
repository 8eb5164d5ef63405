namespace Kestrel;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    BottomCenter = 0,
    TopCenter = 1,
}

/// <summary>The banner as the ad screen draws it: its place, size in points and whether it is visible.</summary>
public sealed class BannerAd
{
    internal BannerAd(string adUnitId, BannerPosition position, int width, int height)
    {
        AdUnitId = adUnitId;
        Position = position;
        Width = width;
        Height = height;
    }

    public string AdUnitId { get; }

    public BannerPosition Position { get; }

    public int Width { get; }

    public int Height { get; }

    public bool Loaded { get; internal set; }

    /// <summary>Asked to be shown (it appears once loaded).</summary>
    public bool Visible { get; internal set; }

    public bool OnScreen => Loaded && Visible;
}
