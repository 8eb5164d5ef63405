namespace App.Scenes;

/// <summary>How the main scene starts: at the home screen of the stored level, or somewhere else for tools and tests.</summary>
public sealed class MainSceneOptions
{
    /// <summary>The stage to start at, skipping the home screen and the stages before it; null for a normal start.</summary>
    public LevelConfigInfo.LevelStage? StartStage { get; init; }

    /// <summary>The level to store as the current one before the flow starts; null keeps the stored level.</summary>
    public int? Level { get; init; }

    /// <summary>The cleaner skin to store as the one in use; null keeps the stored skin.</summary>
    public int? Skin { get; init; }

    /// <summary>A scripted player ("sweep" or "push"), or null for the player's own hands.</summary>
    public string? Autoplay { get; init; }

    /// <summary>Quit this many frames after the vacuuming stage first plays; null plays on.</summary>
    public int? QuitAfterPlayFrames { get; init; }
}
