using System.Runtime;
using App.Content;

namespace App.Tests.Content;

public class CodeWarmupTests
{
    /// <summary>A misspelt or renamed assembly would leave its code to the first frames that call it.</summary>
    [Fact]
    public void Every_assembly_named_for_the_warm_up_is_found_and_compiled()
    {
        foreach (var name in CodeWarmup.Assemblies)
            Assert.True(CodeWarmup.Compile(name) > 0, name);
    }

    public interface IShapeLike
    {
        int Support(int x);
    }

    public abstract class ShapeBase
    {
        public abstract int Extent(int x);
    }

    private sealed class Shape : ShapeBase, IShapeLike
    {
        public int Support(int x) => (x * 7) ^ 3;

        public override int Extent(int x) => x + 11;
    }

    public readonly record struct Sample(int Value);

    public abstract class Holder
    {
        public abstract int Size();
    }

    public sealed class Holder<T> : Holder
        where T : struct
    {
        public override int Size() => System.Runtime.CompilerServices.Unsafe.SizeOf<T>();
    }

    private static class UsesGenericsOfItsOwnStructs
    {
        // Neither a field nor a local names these closed generics: only the calls do. The holder made here is then
        // called through its base, as a tween is.
        public static int Run() => Count(new List<Sample>(1)) + Measure(new Holder<Sample>());

        private static int Measure(Holder holder) => holder.Size();

        private static int Count(List<Sample> list)
        {
            list.Add(new Sample(1));
            list.Add(new Sample(2));
            return list.Count;
        }
    }

    /// <summary>Generic code the game calls closed over its own structs (lists, queries, tweens) needs no compiler on its first call.</summary>
    [Fact]
    public void Generic_code_called_over_the_programs_structs_is_compiled_ahead()
    {
        var (_, failed) = CodeWarmup.CompileTypes([typeof(UsesGenericsOfItsOwnStructs), typeof(Sample), typeof(Holder)]);
        Assert.Equal(0, failed);

        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var result = UsesGenericsOfItsOwnStructs.Run();
        var after = JitInfo.GetCompiledMethodCount(currentThread: true);

        Assert.Equal(2 + sizeof(int), result);
        Assert.Equal(0, after - before);
    }

    /// <summary>Methods reached through an interface or a base class (collision callbacks, shapes) need no compiler on their first call.</summary>
    [Fact]
    public void Methods_called_through_an_interface_or_a_base_class_are_compiled_ahead()
    {
        var compiled = 0;
        var failed = 0;
        CodeWarmup.CompileType(typeof(Shape), null, null, ref compiled, ref failed);
        Assert.Equal(0, failed);
        var shape = new Shape();
        IShapeLike contract = shape;
        ShapeBase based = shape;

        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var result = contract.Support(2) + based.Extent(3);
        var after = JitInfo.GetCompiledMethodCount(currentThread: true);

        Assert.Equal(((2 * 7) ^ 3) + 14, result);
        Assert.Equal(0, after - before);
    }
}
