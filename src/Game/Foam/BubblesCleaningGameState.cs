/// <summary>A game state with no behaviour of its own; the flow does not use it.</summary>
public sealed class BubblesCleaningGameState : GameState
{
}
