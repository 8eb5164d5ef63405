using Engine;

namespace Kestrel;

/// <summary>
/// A framework helper that lives as one component on the persistent <see cref="ServiceContainer"/>. The first
/// instance becomes the agent; later ones remove themselves (the component only, not its object).
/// </summary>
internal abstract class AgentObject<T> : Behaviour
    where T : AgentObject<T>, new()
{
    static AgentObject() => SingletonRegistry.Add(static () => agent = null);

    /// <summary>The one live agent of this engine world: a fresh world (a new run, a test) starts without one.</summary>
#pragma warning disable IDE1006 // the framework's name for it, kept from when it was a field
    protected static T? agent
#pragma warning restore IDE1006
    {
        get => EngineLoop.Current.GetOrCreate(static () => new Slot()).Agent;
        set => EngineLoop.Current.GetOrCreate(static () => new Slot()).Agent = value;
    }

    /// <summary>The live agent, or null.</summary>
    public static T? Agent => agent is { } live && live != null ? live : null;

    /// <summary>Makes sure an agent exists, adding one to the service container when there is none.</summary>
    public static void CheckAgent()
    {
        if (agent == null)
            ServiceContainer.AddComponent<T>();
    }

    /// <summary>Destroys an object at the end of the frame; the service container itself is refused.</summary>
    public static new void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroys an object after a delay; the service container itself is refused.</summary>
    public static new void Destroy(EngineObject? obj, float delay)
    {
        if (ServiceContainer.IsContainer(obj))
        {
            Log.Error("It is impossible to destroy a service container!");
            return;
        }
        EngineObject.Destroy(obj, delay);
    }

    public static implicit operator bool(AgentObject<T>? value) => value != null;

    protected override void Awake()
    {
        if (agent != null && !ReferenceEquals(agent, this))
        {
            EngineObject.Destroy(this);
            return;
        }
        agent = (T)this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(agent, this))
            agent = null;
    }

    private sealed class Slot
    {
        public T? Agent;
    }
}
