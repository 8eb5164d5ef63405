using System.Numerics;

namespace App.Tests.Vacuum;

[Collection(EngineWorldCollection.Name)]
public class CarpetEndTests
{
    /// <summary>
    /// The last items go into a standing cleaner over a carpet whose count no longer changes: nothing moves and no
    /// texel is newly counted, yet the carpet must end on the swallow.
    /// </summary>
    [Fact]
    public void Swallowing_the_last_item_over_clean_carpet_ends_the_carpet_without_another_texel()
    {
        using var world = new VacuumWorld();
        world.PlayBareCarpet();
        var gameplay = world.Gameplay;
        var total = gameplay.StartOpaquePixelsNum;
        var waiting = world.Rig.SmallItems.Where(i => i.GameObject.ActiveSelf).ToArray();
        Assert.NotEmpty(waiting);

        // 99.99 % counted, as after a full sweep that left a few texels in a seam.
        gameplay.StepProgress(total - 10, total, waiting.Length);
        world.Loop.RunFrames(3);
        Assert.True(world.Cleaner.Enabled, "the carpet waits for its items");

        var nozzle = world.Cleaner.CurrentSkin!.NozzleCollider!.Bounds;
        foreach (var item in waiting)
            item.Transform.Position = new Vector3(nozzle.Center.X, 0.05f, nozzle.Center.Z);
        world.Loop.RunFrames(3);
        Assert.All(waiting, i => Assert.False(i.GameObject.ActiveSelf));
        Assert.Equal(total - 10, gameplay.TransparentPixelsNum);

        world.Loop.RunFrames(2);
        Assert.False(world.Cleaner.Enabled, "the carpet ended once its last item was swallowed");
        Assert.Equal(1f, gameplay.ShownProgress);
    }
}
