using System.Buffers.Binary;
using System.Reflection;
using System.Reflection.Emit;

namespace App.Content;

/// <summary>
/// Reads a method's IL for the generic code it calls closed over concrete types (a tween of a struct, a dictionary
/// of tuples, a query's iterator): no field or local names those, so they would be compiled on their first call.
/// What those call in turn is followed a few calls deep (a list's add grows it; a query's select makes its iterator).
/// </summary>
internal static class CalledGenerics
{
    private static readonly OpCode?[] _oneByte = new OpCode?[0x100];
    private static readonly OpCode?[] _twoByte = new OpCode?[0x100];

    static CalledGenerics()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is not OpCode code)
                continue;
            var value = (ushort)code.Value;
            if (value < 0x100)
                _oneByte[value] = code;
            else if ((value & 0xff00) == 0xfe00)
                _twoByte[value & 0xff] = code;
        }
    }

    /// <summary>How many calls deep the generic code reached from the game's own is followed.</summary>
    private const int Depth = 4;

    /// <summary>
    /// The closed generic methods (and methods of closed generic types) that <paramref name="roots"/> call, and those
    /// that these call, up to <see cref="Depth"/> calls deep; each once.
    /// </summary>
    public static List<MethodBase> Reached(IEnumerable<MethodBase> roots)
    {
        var seen = new HashSet<MethodBase>();
        var reached = new List<MethodBase>();
        var level = new List<MethodBase>();
        foreach (var root in roots)
            Add(root, seen, level);
        for (var depth = 1; depth < Depth && level.Count > 0; depth++)
        {
            reached.AddRange(level);
            var next = new List<MethodBase>();
            foreach (var method in level)
                Add(method, seen, next);
            level = next;
        }
        reached.AddRange(level);
        return reached;
    }

    /// <summary>Adds the closed generic code <paramref name="method"/> calls, not yet in <paramref name="seen"/>, to <paramref name="into"/>.</summary>
    private static void Add(MethodBase method, HashSet<MethodBase> seen, List<MethodBase> into)
    {
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException)
        {
            return;
        }
        if (il is null)
            return;
        var typeArguments = method.DeclaringType is { IsGenericType: true } declaring ? declaring.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var at = 0;
        while (at < il.Length)
        {
            var first = il[at++];
            var code = first == 0xfe && at < il.Length ? _twoByte[il[at++]] : _oneByte[first];
            if (code is not { } op)
                return; // not IL as this reader knows it: stop rather than read operands as opcodes
            if (op.OperandType == OperandType.InlineMethod && at + 4 <= il.Length)
                AddCallee(method.Module, BinaryPrimitives.ReadInt32LittleEndian(il.AsSpan(at)), typeArguments, methodArguments, seen, into);
            at += OperandSize(op.OperandType, il, at);
        }
    }

    private static void AddCallee(Module module, int token, Type[]? typeArguments, Type[]? methodArguments, HashSet<MethodBase> seen, List<MethodBase> into)
    {
        MethodBase? callee;
        try
        {
            callee = module.ResolveMethod(token, typeArguments, methodArguments);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException or MissingMethodException)
        {
            return;
        }
        if (callee is null || callee.ContainsGenericParameters || callee.IsAbstract)
            return;
        if ((callee.DeclaringType is { IsConstructedGenericType: true } || callee.IsGenericMethod) && seen.Add(callee))
            into.Add(callee);
        // An object made here has its overrides called through its base (a tween's start, value and render steps).
        if (callee is ConstructorInfo && callee.DeclaringType is { IsConstructedGenericType: true } made)
        {
            foreach (var method in made.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.IsVirtual && !method.IsAbstract && !method.ContainsGenericParameters && seen.Add(method))
                    into.Add(method);
            }
        }
    }

    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BinaryPrimitives.ReadInt32LittleEndian(il.AsSpan(at)) : il.Length,
        _ => 4,
    };
}
