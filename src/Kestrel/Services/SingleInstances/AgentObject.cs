using Engine;

namespace Kestrel;

/// <summary>
/// A framework helper that lives as one component on the persistent <see cref="ServiceContainer"/>. The first
/// instance becomes the agent; later ones remove themselves (the component only, not its object).
/// </summary>
internal abstract class AgentObject<T> : Behaviour
    where T : AgentObject<T>, new()
{
    protected static T? agent;

    static AgentObject() => SingletonRegistry.Add(static () => agent = null);

    /// <summary>The live agent, or null.</summary>
    public static T? Agent => agent != null ? agent : null;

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
}
