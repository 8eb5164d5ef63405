using App.Autoplay;
using Engine;

namespace App.Scenes;

/// <summary>The main scene's pieces as <see cref="MainSceneBuilder"/> wired them, for the game's tools and tests.</summary>
public sealed class MainScene : IVacuumPlay
{
    /// <summary>The main scene built last in this engine world (for the end-of-run report and for tests).</summary>
    public static MainScene? Current
    {
        get => EngineLoop.Current.FindInstance<MainScene>();
        internal set
        {
            if (value is not null)
                EngineLoop.Current.SetInstance(value);
        }
    }

    public required Camera Camera { get; init; }

    public required VacuumStageRig Rig { get; init; }

    public required GameUi Ui { get; init; }

    public required ShelfRoom Shelf { get; init; }

    public required HomeScreenGameState Home { get; init; }

    public required PrepareToGameplayGameState Prepare { get; init; }

    public required GameplayGameState Gameplay { get; init; }

    /// <summary>The foam stages' pieces: thrower, foam, cleaner and the two foam states.</summary>
    public required FoamStageRig Foam { get; init; }

    public required RollCarpetGameState Roll { get; init; }

    public required FinishScreenGameState Finish { get; init; }

    public required LoseGameState Lose { get; init; }

    public MainController Controller { get; internal set; } = null!;

    /// <summary>Teaches the gestures and marks what is left.</summary>
    public GestureHintDirector Hints { get; internal set; } = null!;

    /// <summary>Every state component of the scene, one per type, in the order the flow lists them.</summary>
    public GameState[] States => new GameState[] { Home, Prepare, Gameplay, Foam.Shooting, Foam.Cleaning, Roll, Finish, Lose };

    /// <summary>The state the flow is in, or null before it has started.</summary>
    public GameState? CurrentState => Controller.GameStateController?.CurrentGameState;

    public LevelData? LevelData => Controller.GameStateController?.CurrentLevelData;

    public bool Playing => ReferenceEquals(CurrentState, Gameplay) && !Gameplay.StateFinished;

    public Carpet? CurrentCarpet => LevelData is { InstantiatedCarpets.Count: > 0 } level ? level.InstantiatedCarpets[0] : null;
}
