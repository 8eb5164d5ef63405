using Engine;

namespace App.Tests.Vacuum;

[Collection(EngineWorldCollection.Name)]
public class CountingPathTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_marked_carpet_texel_is_counted_once_whether_reads_are_asynchronous_or_fall_back_after_a_failure(bool readsFail)
    {
        using var world = new VacuumWorld();
        RenderPipeline.Instance.FailAsyncReadbacks = readsFail;
        world.Play(1, AppOptions.SweepMode);
        world.Loop.RunFrames(300);
        world.Loop.RunFrame(); // the last reads complete

        var marked = world.MarkedCarpetTexels();
        var counted = world.Gameplay.TransparentPixelsNum;
        Assert.InRange(marked, 20000, 120000); // a good part of the carpet, not all of it
        // Never more than is marked (each texel once); only the trailing edge of the last windows may still wait
        // for a later window to cover it.
        Assert.InRange(counted, marked * 0.985, marked);
        Assert.Equal(readsFail, world.Gameplay.CapturePixelsSync);
        Assert.Equal(!readsFail, world.Gameplay.AsyncGpuReadbackAvailable);
    }

    [Fact]
    public void The_silhouette_is_counted_once_where_the_carpet_lies_while_it_is_played()
    {
        using var world = new VacuumWorld();
        world.Play(1);
        // A round carpet of radius 2.5 at 80 texels per unit: π · 200² texels.
        Assert.InRange(world.Gameplay.StartOpaquePixelsNum, 125000, 126300);
    }
}
