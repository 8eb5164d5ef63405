namespace Kestrel;

/// <summary>
/// Limits of the cross promotion, section "cross_promo" of the settings file. The configuration's own address is
/// a network setting (<see cref="NetworkSettings.CrossPromoConfigUrl"/>).
/// </summary>
public sealed class CrossPromoSettings
{
    public const string SectionName = "cross_promo";

    /// <summary>Largest video accepted from the server; larger ones are refused and not retried.</summary>
    public long MaxVideoBytes { get; set; } = 50L * 1024 * 1024;

    /// <summary>Overall limit of one video download before it counts as failed (and is retried).</summary>
    public double VideoDownloadTimeoutSeconds { get; set; } = 120;

    /// <summary>Overall limit of the configuration request.</summary>
    public double ConfigTimeoutSeconds { get; set; } = 10;

    /// <summary>How many videos are fetched before any widget asks for one.</summary>
    public int PreloadVideosNumber { get; set; } = 1;
}
