/// <summary>One level: its carpets in order. Only the first carpet is played; the count is reported to analytics.</summary>
public sealed class LevelConfigInfo
{
    /// <summary>The most carpets a level holds; a remote configuration or pattern asking for more is refused.</summary>
    public const int MaxCarpetsNum = 3;

    public enum LevelStage
    {
        Vacuuming = 0,
        FoamShooting = 1,
        FoamCleaning = 2,
        Rolling = 3,
    }

    public CarpetConfigInfo[] CarpetsInLevel { get; set; } = System.Array.Empty<CarpetConfigInfo>();
}
