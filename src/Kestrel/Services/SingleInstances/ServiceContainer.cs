using Engine;

namespace Kestrel;

/// <summary>The persistent scene object "ServiceContainer" that carries framework agents; created on first use.</summary>
internal static class ServiceContainer
{
    public const string ObjectName = "ServiceContainer";

    static ServiceContainer() => SingletonRegistry.Add(static () => Holder.Container = null);

    /// <summary>The container, created (and kept across scene changes) when missing.</summary>
    public static GameObject GameObject => EnsureContainer();

    /// <summary>Adds a new component to the container, creating the container when missing.</summary>
    public static T AddComponent<T>()
        where T : Component, new() => EnsureContainer().AddComponent<T>();

    /// <summary>True when <paramref name="obj"/> is the live container object.</summary>
    internal static bool IsContainer(EngineObject? obj) =>
        obj is GameObject go && Holder.Container is { } container && container != null && ReferenceEquals(go, container);

    // The container belongs to the engine world: a fresh world makes its own in its persistent scene.
    private static ContainerHolder Holder => EngineLoop.Current.GetOrCreate(static () => new ContainerHolder());

    private static GameObject EnsureContainer()
    {
        var holder = Holder;
        if (holder.Container is { } existing && existing != null)
            return existing;
        var container = new GameObject(ObjectName);
        EngineObject.DontDestroyOnLoad(container);
        holder.Container = container;
        return container;
    }

    private sealed class ContainerHolder
    {
        public GameObject? Container;
    }
}
