using Engine;

namespace Kestrel;

/// <summary>Base of the one game controller, which survives scene changes; a second one removes itself.</summary>
internal abstract class KestrelGameController : Behaviour
{
    private static KestrelGameController? _baseInstance;

    static KestrelGameController() => SingletonRegistry.Add(static () => _baseInstance = null);

    public static KestrelGameController? BaseInstance => _baseInstance != null ? _baseInstance : null;

    public abstract void PauseGame();

    public abstract void ResumeGame();

    protected override void Awake()
    {
        if (_baseInstance != null && !ReferenceEquals(_baseInstance, this))
        {
            Log.Error("You are trying to create more than one instance of GameController", this);
            EngineObject.Destroy(GameObject);
        }
        else
        {
            _baseInstance = this;
        }
        EngineObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_baseInstance, this))
            _baseInstance = null;
    }
}
