using Engine;

/// <summary>
/// Base of every game state. A state runs by itself once activated and raises <see cref="_stateFinished"/> when it
/// is done; the flow controller notices the flag and moves on. The same state objects are reused for every level.
/// </summary>
public abstract class GameState : Behaviour
{
    /// <summary>Raised by the state itself when it is done; cleared on every activation.</summary>
    protected bool _stateFinished;

    private GameStateType _gameStateType;

    /// <summary>Which state this component implements (set when the scene is built).</summary>
    public GameStateType StateType
    {
        get => _gameStateType;
        set => _gameStateType = value;
    }

    public bool StateFinished => _stateFinished;

    public void Activate(LevelData currentLevelData)
    {
        _stateFinished = false;
        OnStateActivated(currentLevelData);
    }

    /// <summary>The state's entry point; the level data is the one shared by all states.</summary>
    protected virtual void OnStateActivated(LevelData currentLevelData)
    {
    }
}
