using System.Reflection;

namespace Engine;

/// <summary>When a method marked with <see cref="RuntimeInitializeOnLoadMethodAttribute"/> runs.</summary>
public enum RuntimeInitializeLoadType
{
    /// <summary>After the first scene has been built.</summary>
    AfterSceneLoad = 0,

    /// <summary>Before the first scene is built.</summary>
    BeforeSceneLoad = 1,
}

/// <summary>
/// Marks a static method without parameters to be run once when the application loads, at the given moment.
/// <see cref="RuntimeInitializer.Run"/> runs those of the assemblies it is given; the game's boot calls its few start-up methods directly.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public class RuntimeInitializeOnLoadMethodAttribute : Attribute
{
    public RuntimeInitializeOnLoadMethodAttribute()
        : this(RuntimeInitializeLoadType.AfterSceneLoad)
    {
    }

    public RuntimeInitializeOnLoadMethodAttribute(RuntimeInitializeLoadType loadType) => LoadType = loadType;

    public RuntimeInitializeLoadType LoadType { get; }
}

/// <summary>Finds and runs the load-time methods of the given assemblies.</summary>
public static class RuntimeInitializer
{
    /// <summary>Runs every marked static method of the assemblies whose moment is <paramref name="loadType"/>; returns how many ran.</summary>
    public static int Run(RuntimeInitializeLoadType loadType, params Assembly[] assemblies)
    {
        var count = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(static t => t is not null).ToArray()!;
            }
            foreach (var type in types)
            {
                foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var marker = method.GetCustomAttribute<RuntimeInitializeOnLoadMethodAttribute>(inherit: true);
                    if (marker is null || marker.LoadType != loadType)
                        continue;
                    if (method.GetParameters().Length != 0 || method.ContainsGenericParameters)
                    {
                        Log.Error($"RuntimeInitializer: {type.Name}.{method.Name} must be static and take no parameters; skipped.");
                        continue;
                    }
                    try
                    {
                        method.Invoke(null, null);
                        count++;
                    }
                    catch (TargetInvocationException e)
                    {
                        var inner = e.InnerException ?? e;
                        Log.Error($"RuntimeInitializer: {type.Name}.{method.Name} threw {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}");
                    }
                }
            }
        }
        return count;
    }
}
