using Jitter2;

namespace Engine.Tests.Physics;

public class PhysicsWarmupTests
{
    /// <summary>Bodies made after the warm-up are numbered as without it, so the game's physics plays the same.</summary>
    [Fact]
    public void The_scratch_world_hands_its_body_numbers_back()
    {
        var before = World.RequestId();
        Assert.True(PhysicsWarmup.TryRun());
        Assert.Equal(before + 1, World.RequestId());
    }
}
