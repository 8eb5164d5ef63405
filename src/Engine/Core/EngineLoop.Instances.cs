using System.Collections.Concurrent;

namespace Engine;

// The world's single instances: managers, registries and per-run values that exist once per world and are reached
// statically. They live on the loop, so a fresh world (a new run, every test) starts without them and nothing from
// an old world can be handed out by mistake. A few are read off the main thread (the calendar clock of a log line),
// hence the concurrent map; reads take no lock and allocate nothing.
public sealed partial class EngineLoop
{
    private readonly ConcurrentDictionary<Type, object> _instances = new();

    /// <summary>This world's one <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T GetOrCreate<T>(Func<T> create)
        where T : class
    {
        if (_instances.TryGetValue(typeof(T), out var existing))
            return (T)existing;
        // Two threads asking at once both make one; the first stored is everyone's.
        return (T)_instances.GetOrAdd(typeof(T), create());
    }

    /// <summary>This world's <typeparamref name="T"/> if one was made or set, without making one.</summary>
    public T? FindInstance<T>()
        where T : class =>
        _instances.TryGetValue(typeof(T), out var existing) ? (T)existing : null;

    /// <summary>Makes <paramref name="instance"/> this world's <typeparamref name="T"/> (for instances that are created elsewhere, like components).</summary>
    public void SetInstance<T>(T instance)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        _instances[typeof(T)] = instance;
    }

    /// <summary>Forgets this world's <typeparamref name="T"/> when it is <paramref name="instance"/>; returns whether it was.</summary>
    public bool RemoveInstance<T>(T instance)
        where T : class
    {
        if (!_instances.TryGetValue(typeof(T), out var existing) || !ReferenceEquals(existing, instance))
            return false;
        _instances.TryRemove(typeof(T), out _);
        return true;
    }
}
