using Engine;

namespace App.Scenes;

/// <summary>The main scene's pieces as <see cref="MainSceneBuilder"/> wired them, for the game's tools and tests.</summary>
public sealed class MainScene
{
    public required Camera Camera { get; init; }

    public required VacuumStageRig Rig { get; init; }

    public required GameUi Ui { get; init; }

    public required ShelfRoom Shelf { get; init; }

    public required HomeScreenGameState Home { get; init; }

    public required PrepareToGameplayGameState Prepare { get; init; }

    public required GameplayGameState Gameplay { get; init; }

    public required RollCarpetGameState Roll { get; init; }

    public required FinishScreenGameState Finish { get; init; }

    public required LoseGameState Lose { get; init; }

    public MainController Controller { get; internal set; } = null!;

    /// <summary>Every state component of the scene, one per type, in the order the flow lists them.</summary>
    public GameState[] States => new GameState[] { Home, Prepare, Gameplay, Roll, Finish, Lose };
}
