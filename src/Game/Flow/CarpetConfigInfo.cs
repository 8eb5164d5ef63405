using System.Text.Json.Serialization;

/// <summary>One carpet of a level: its shape and how many of each object stand on it.</summary>
public sealed class CarpetConfigInfo
{
    /// <summary>
    /// The most objects one carpet holds, ordinary and lose objects together. Objects go on consecutive placeholders
    /// from a start of 0 to 9; more objects than placeholders wrap round and share them. The bound only keeps a
    /// hostile configuration from filling the room with thousands of bodies: one asking for more is refused.
    /// </summary>
    public const int MaxObjectsNum = 30;

    public enum CarpetShape
    {
        Circle = 0,
        Square = 1,
        Rectangular = 2,
        Oval = 3,
    }

    public CarpetShape CarpetType { get; set; }

    public int BallElementsCount { get; set; }

    public int PlayCubeElementsCount { get; set; }

    public int SkateboardElementsCount { get; set; }

    public int PillowElementsCount { get; set; }

    public int StoolElementsCount { get; set; }

    /// <summary>Wine bottles standing alone (lose object).</summary>
    public int WineElementsCount { get; set; }

    /// <summary>Cardboard boxes standing alone (lose object).</summary>
    public int CardboardElementsCount { get; set; }

    public int StoolWithWineElementsCount { get; set; }

    public int StoolWithCardboardElementsCount { get; set; }

    public int SkateboardWithWineElementsCount { get; set; }

    public int SkateboardWithCardboardElementsCount { get; set; }

    /// <summary>All lose objects on the carpet, of every kind.</summary>
    [JsonIgnore]
    public int LoseObjectsCount =>
        WineElementsCount + CardboardElementsCount + StoolWithWineElementsCount + StoolWithCardboardElementsCount
        + SkateboardWithWineElementsCount + SkateboardWithCardboardElementsCount;

    /// <summary>All ordinary (non-lose) objects on the carpet.</summary>
    [JsonIgnore]
    public int OrdinaryObjectsCount =>
        BallElementsCount + PlayCubeElementsCount + SkateboardElementsCount + PillowElementsCount + StoolElementsCount;
}
