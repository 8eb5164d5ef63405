using Engine;

namespace Kestrel;

/// <summary>Base of the one game controller, which survives scene changes; a second one removes itself.</summary>
internal abstract class KestrelGameController : Behaviour
{
    static KestrelGameController() => SingletonRegistry.Add(static () => Registered = null);

    public static KestrelGameController? BaseInstance => Registered is { } live && live != null ? live : null;

    // The controller belongs to the engine world: a fresh world (a new run, a test) starts without one.
    private static KestrelGameController? Registered
    {
        get => EngineLoop.Current.GetOrCreate(static () => new Slot()).Controller;
        set => EngineLoop.Current.GetOrCreate(static () => new Slot()).Controller = value;
    }

    public abstract void PauseGame();

    public abstract void ResumeGame();

    protected override void Awake()
    {
        if (Registered != null && !ReferenceEquals(Registered, this))
        {
            Log.Error("You are trying to create more than one instance of GameController", this);
            EngineObject.Destroy(GameObject);
        }
        else
        {
            Registered = this;
        }
        EngineObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Registered, this))
            Registered = null;
    }

    private sealed class Slot
    {
        public KestrelGameController? Controller;
    }
}
