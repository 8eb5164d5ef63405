namespace App.Scenes;

/// <summary>How the main scene starts: at the home screen, or straight at a stage of the stored level.</summary>
public sealed class MainSceneOptions
{
    /// <summary>The stage to start at, skipping the home screen and the stages before it; null for a normal start.</summary>
    public LevelConfigInfo.LevelStage? StartStage { get; init; }
}
