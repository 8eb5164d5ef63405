/// <summary>The identity of a game state; the values are stored in scene setups, so they never change.</summary>
public enum GameStateType
{
    None = 0,
    HomeScreen = 1,
    FoamShooting = 2,
    FoamCleaning = 3,
    Gameplay = 4,
    RollCarpet = 5,
    FinishLevelScreen = 6,
    PrepareToGameplay = 7,
    Lose = 8,
}
