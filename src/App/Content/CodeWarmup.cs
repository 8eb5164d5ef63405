using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;

namespace App.Content;

/// <summary>
/// Compiles the game's code ahead on a warm-up thread, so the first frames that reach a piece of it (the first
/// physics step, the first silhouette, the first level's screens) run it instead of waiting for the compiler: that
/// wait was 10-60 ms a frame on the first level. Only compiles: nothing runs, no state is touched, so a run plays the
/// same whether or not the warm-up got there first. Methods of open generic types are left to their first use.
/// </summary>
public static class CodeWarmup
{
    /// <summary>The assemblies compiled ahead, in the order the game first needs them: physics and the engine first.</summary>
    internal static readonly string[] Assemblies = ["Jitter2", "Engine", "Game", "Kestrel", "TidyTufts"];

    private const BindingFlags Declared = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>One piece of warm-up work per assembly.</summary>
    public static IEnumerable<Action> Pieces()
    {
        foreach (var name in Assemblies)
            yield return () => Compile(name);
    }

    /// <summary>Compiles every method of the named assembly that has a body and no open generic parameters; returns how many.</summary>
    public static int Compile(string assemblyName)
    {
        var started = Stopwatch.GetTimestamp();
        var assembly = Assembly.Load(new AssemblyName(assemblyName));
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        var compiled = 0;
        var failed = 0;
        foreach (var type in types)
        {
            if (type is null || type.ContainsGenericParameters)
                continue;
            foreach (var method in type.GetMethods(Declared))
                Compile(method, ref compiled, ref failed);
            foreach (var constructor in type.GetConstructors(Declared))
                Compile(constructor, ref compiled, ref failed);
        }
        Log.Debug($"CodeWarmup: {compiled} methods of {assemblyName} compiled ahead in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms"
            + (failed > 0 ? $" ({failed} left to their first call)." : "."));
        return compiled;
    }

    private static void Compile(MethodBase method, ref int compiled, ref int failed)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0
            || method.GetMethodBody() is null)
            return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            compiled++;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException)
        {
            failed++;
        }
    }
}
