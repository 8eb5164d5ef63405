/// <summary>
/// A state whose end can be a lost level (the vacuuming state). The flow controller reads <see cref="WasLose"/>
/// when the state finishes to choose between the lose state and the foam stages.
/// </summary>
internal interface ILosableGameState
{
    bool WasLose { get; }
}
