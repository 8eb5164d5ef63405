/// <summary>The current level as every state sees it: one object per run, refilled when a new level begins.</summary>
public sealed class LevelData
{
    public LevelData(LevelConfigInfo levelConfig) => LevelConfig = levelConfig;

    public LevelConfigInfo LevelConfig { get; set; }

    /// <summary>The carpets created for the level, in order of creation (the carpet component of each).</summary>
    public List<Carpet> InstantiatedCarpets { get; } = new();

    /// <summary>The carpet the stage states work on; always the first.</summary>
    public int CurrentCarpetIndex { get; set; }

    public LevelConfigInfo.LevelStage[] Stages { get; set; } = System.Array.Empty<LevelConfigInfo.LevelStage>();

    public bool HasStage(LevelConfigInfo.LevelStage stage) => Array.IndexOf(Stages, stage) >= 0;

    /// <summary>Forgets the carpets of the previous level; their scene objects belong to the states that made them.</summary>
    public void Reset() => InstantiatedCarpets.Clear();
}
