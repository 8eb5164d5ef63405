/// <summary>The root of the level configuration: element k describes level k + 1.</summary>
public sealed class LevelsConfig
{
    public LevelConfigInfo[] LevelsData { get; set; } = System.Array.Empty<LevelConfigInfo>();

    /// <summary>Takes over the level list of another configuration (the array is shared, not copied).</summary>
    public void Copy(LevelsConfig from) => LevelsData = from.LevelsData;
}
