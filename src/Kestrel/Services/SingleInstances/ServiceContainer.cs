using Engine;

namespace Kestrel;

/// <summary>The persistent scene object "ServiceContainer" that carries framework agents; created on first use.</summary>
internal static class ServiceContainer
{
    public const string ObjectName = "ServiceContainer";

    private static GameObject? _container;

    static ServiceContainer() => SingletonRegistry.Add(static () => _container = null);

    /// <summary>The container, created (and kept across scene changes) when missing.</summary>
    public static GameObject GameObject
    {
        get
        {
            EnsureContainer();
            return _container!;
        }
    }

    /// <summary>Adds a new component to the container, creating the container when missing.</summary>
    public static T AddComponent<T>()
        where T : Component, new()
    {
        EnsureContainer();
        return _container!.AddComponent<T>();
    }

    /// <summary>True when <paramref name="obj"/> is the live container object.</summary>
    internal static bool IsContainer(EngineObject? obj) => obj is GameObject go && _container != null && ReferenceEquals(go, _container);

    private static void EnsureContainer()
    {
        // A container left over from an earlier engine world is not in this world's persistent scene.
        if (_container != null && _container.Scene == SceneManager.PersistentScene)
            return;
        _container = new GameObject(ObjectName);
        EngineObject.DontDestroyOnLoad(_container);
    }
}
