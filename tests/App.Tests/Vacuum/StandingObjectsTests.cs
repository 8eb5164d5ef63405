namespace App.Tests.Vacuum;

/// <summary>The levels whose objects carry lose parts, as the vacuuming stage lays them out.</summary>
[Collection(EngineWorldCollection.Name)]
public class StandingObjectsTests
{
    [Theory]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void Lose_parts_on_stools_skateboards_and_stands_keep_the_level_alive_while_nothing_touches_them(int level)
    {
        using var world = new VacuumWorld();
        world.Play(level);
        var parts = world.Rig.ObjectsParent.GetComponentsInChildren<LoseObject>();
        Assert.NotEmpty(parts);

        world.Loop.RunFrames(180); // 3 s of physics with the finger up
        Assert.False(world.Gameplay.WasLose);
        Assert.All(parts, p => Assert.Equal(0, p.Landings));
    }
}
