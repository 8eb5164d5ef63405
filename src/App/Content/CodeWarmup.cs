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
internal static class CodeWarmup
{
    /// <summary>
    /// The assemblies compiled ahead. The warm-up takes them from both ends at once: physics (its warm-up step runs in
    /// the preloader) and the engine from the front, the services and the game from the back; the scenes' code,
    /// which the preloader's build runs first anyway, is met in the middle.
    /// </summary>
    internal static readonly string[] Assemblies = ["Jitter2", "Engine", "TidyTufts", "Game", "Kestrel"];

    private const BindingFlags Declared = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Each assembly's types are compiled in this many pieces, so that several threads share the larger ones.</summary>
    private const int PiecesPerAssembly = 4;

    /// <summary>The warm-up work in pieces that threads can share; none on a single core.</summary>
    public static IEnumerable<Action> Pieces()
    {
        // With one core the warm-up thread would take its time slices from the very frames it is meant to spare
        // (measured pinned: more frames over 4 ms with it than without).
        if (Environment.ProcessorCount < 2)
            yield break;
        foreach (var name in Assemblies)
        {
            for (var piece = 0; piece < PiecesPerAssembly; piece++)
            {
                var part = piece;
                yield return () => Compile(name, part, PiecesPerAssembly);
            }
        }
    }

    /// <summary>Compiles every method of the named assembly that has a body and no open generic parameters; returns how many.</summary>
    public static int Compile(string assemblyName) => Compile(assemblyName, 0, 1);

    /// <summary>Compiles the methods of every <paramref name="pieces"/>-th type of the assembly, from the <paramref name="piece"/>-th.</summary>
    private static int Compile(string assemblyName, int piece, int pieces)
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
        var (compiled, failed) = CompileTypes(types, piece, pieces);
        Log.Debug($"CodeWarmup: {compiled} methods of {assemblyName} ({piece + 1}/{pieces}) compiled ahead in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms"
            + (failed > 0 ? $" ({failed} left to their first call)." : "."));
        return compiled;
    }

    /// <summary>
    /// Compiles every <paramref name="pieces"/>-th of the types from the <paramref name="piece"/>-th, with the generic
    /// code closed over concrete types that they name or call; returns how many methods were compiled and how many could not be.
    /// </summary>
    internal static (int Compiled, int Failed) CompileTypes(IReadOnlyList<Type?> types, int piece = 0, int pieces = 1)
    {
        var compiled = 0;
        var failed = 0;
        // Generic types closed over the assembly's types (its lists of structs, its buffers) are compiled for those
        // arguments only where they are used: the fields and locals that use them name them, and so do the calls.
        var closed = new HashSet<Type>();
        var own = new List<MethodBase>();
        for (var i = piece; i < types.Count; i += pieces)
        {
            if (types[i] is { } type)
                CompileType(type, closed, own, ref compiled, ref failed);
        }
        foreach (var type in closed)
            CompileType(type, null, null, ref compiled, ref failed);
        foreach (var method in CalledGenerics.Reached(own))
            Compile(method, ref compiled, ref failed);
        return (compiled, failed);
    }

    /// <summary>
    /// Compiles the methods and constructors of one type without open generic parameters; the constructed generic
    /// types its fields and locals name are added to <paramref name="closed"/> and its methods to <paramref name="own"/>
    /// where they are given.
    /// </summary>
    internal static void CompileType(Type type, HashSet<Type>? closed, List<MethodBase>? own, ref int compiled, ref int failed)
    {
        if (type.ContainsGenericParameters)
            return;
        if (closed is not null)
        {
            foreach (var field in type.GetFields(Declared))
                AddClosed(field.FieldType, closed);
        }
        foreach (var method in type.GetMethods(Declared))
        {
            if (method.IsGenericMethodDefinition)
            {
                if (SharedInstance(method) is { } shared)
                    Compile(shared, ref compiled, ref failed);
                continue;
            }
            Compile(method, ref compiled, ref failed);
            if (closed is not null)
                AddClosedLocals(method, closed);
            own?.Add(method);
        }
        foreach (var constructor in type.GetConstructors(Declared))
        {
            Compile(constructor, ref compiled, ref failed);
            if (closed is not null)
                AddClosedLocals(constructor, closed);
            own?.Add(constructor);
        }
        // A method reached through an interface is compiled again on its first such call unless it is prepared as
        // the interface map names it (the handle from the type's own method list does not serve that call).
        if (type.IsInterface)
            return;
        foreach (var contract in type.GetInterfaces())
        {
            if (contract.ContainsGenericParameters)
                continue;
            InterfaceMapping map;
            try
            {
                map = type.GetInterfaceMap(contract);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException)
            {
                continue;
            }
            foreach (var target in map.TargetMethods)
            {
                if (target.DeclaringType == type)
                    Compile(target, ref compiled, ref failed);
            }
        }
    }

    /// <summary>
    /// A generic method called with classes runs code shared by all of them: with each type parameter taken as object
    /// or as its one constraint, that shared code is compiled. Null where a parameter must be a struct.
    /// </summary>
    private static MethodInfo? SharedInstance(MethodInfo method)
    {
        var parameters = method.GetGenericArguments();
        var arguments = new Type[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            var constraints = p.GetGenericParameterConstraints();
            var attributes = p.GenericParameterAttributes;
            // A parameter that must be a struct gets code of its own for each; the rest share the classes' code.
            if ((attributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0 || constraints.Length > 1
                || constraints.Any(c => c.ContainsGenericParameters || c == typeof(ValueType)))
                return null;
            arguments[i] = constraints.Length == 1 ? constraints[0] : typeof(object);
        }
        try
        {
            return method.MakeGenericMethod(arguments);
        }
        catch (ArgumentException)
        {
            return null; // the constraints want more than that (a constructor, a second interface)
        }
    }

    private static void AddClosedLocals(MethodBase method, HashSet<Type> closed)
    {
        if (method.ContainsGenericParameters || method.IsAbstract)
            return;
        try
        {
            if (method.GetMethodBody() is { } body)
            {
                foreach (var local in body.LocalVariables)
                    AddClosed(local.LocalType, closed);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException)
        {
            // A body that cannot be read leaves its locals' types to their first use.
        }
    }

    private static void AddClosed(Type type, HashSet<Type> closed)
    {
        while (type.HasElementType)
            type = type.GetElementType()!;
        if (!type.IsConstructedGenericType || type.ContainsGenericParameters || !closed.Add(type))
            return;
        foreach (var argument in type.GenericTypeArguments)
            AddClosed(argument, closed);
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
