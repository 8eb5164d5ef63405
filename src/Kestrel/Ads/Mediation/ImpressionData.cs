namespace Kestrel;

/// <summary>What the ad network reports about one shown ad.</summary>
public sealed record ImpressionData(
    string? AdUnitId,
    string? AdUnitName,
    string? AdUnitFormat,
    string? Currency,
    double? PublisherRevenue,
    string? NetworkName,
    string? Precision);
