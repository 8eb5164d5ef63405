/// <summary>A game state with no behaviour of its own; the flow does not use it.</summary>
internal sealed class BubblesCleaningGameState : GameState
{
}
