/*
 * Checks how the engine moves a kinematic body that jumps far in one step, and how dynamic bodies
 * keep to their limits. JumpAcross builds the scene, makes the jump and hands back both bodies, so
 * the two jump tests differ only in the collision mode they pass and in what they expect of the
 * box. The third test overdrives a box of its own.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class FastKinematicTests
{
    /// <summary>A kinematic pusher jumps 3 units in one step across a box standing in its way.</summary>
    private static (Rigidbody Pusher, Rigidbody Box) JumpAcross(CollisionDetectionMode mode)
    {
        PhysicsScene.NewLoop();
        PhysicsScene.Floor();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        box.MaxLinearVelocity = 4.5f;
        var pusher = PhysicsScene.Box("Cleaner", new Vector3(-1.5f, 0.3f, 0f), new Vector3(0.6f, 0.6f, 0.6f), kinematic: true);
        pusher.CollisionDetectionMode = mode;
        EngineLoop.Current.RunFrames(2);
        // The pusher ends spanning x = 1.2 to 1.8, clear of the box at -0.25 to 0.25, so the end
        // position alone gives no contact.
        pusher.Transform.Position = new Vector3(1.5f, 0.3f, 0f);
        EngineLoop.Current.RunFrame();
        return (pusher, box);
    }

    [Fact]
    public void A_continuous_body_dragged_far_in_one_step_pushes_what_lies_on_its_way_instead_of_jumping_through()
    {
        var (pusher, box) = JumpAcross(CollisionDetectionMode.Continuous);
        Assert.Equal(1.5f, pusher.Transform.Position.X, 3); // it still arrives where it was moved
        // Speed alone can't explain this: at the limit of 4.5 a frame of 1/60 s covers 0.075, so
        // the box has to be carried along the path.
        Assert.True(box.Transform.Position.X > 1.5f, $"the box was pushed ahead of the cleaner, at {box.Transform.Position}");
        Assert.True(box.Velocity.Length() <= 4.5f + 1e-3f, $"and not flung: {box.Velocity}");
    }

    [Fact]
    public void A_discrete_body_is_still_placed_directly_after_a_jump()
    {
        var (_, box) = JumpAcross(CollisionDetectionMode.Discrete);
        Assert.True(box.Transform.Position.X < 0.5f, $"the box stayed about where it stood, at {box.Transform.Position}");
    }

    [Fact]
    public void Dynamic_bodies_never_exceed_their_speed_and_spin_limits_and_fall_asleep_at_rest()
    {
        PhysicsScene.NewLoop();
        PhysicsScene.Floor();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 0.3f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        box.MaxLinearVelocity = 2f;
        box.MaxAngularVelocity = 3f;
        box.Drag = 1f;
        box.AngularDrag = 2f;
        EngineLoop.Current.RunFrame();
        box.Velocity = new Vector3(30f, 0f, 0f);
        box.AngularVelocity = new Vector3(0f, 40f, 0f);
        EngineLoop.Current.RunFrame();
        Assert.True(box.Velocity.Length() <= 2f + 1e-3f, $"speed {box.Velocity}");
        Assert.True(box.AngularVelocity.Length() <= 3f + 1e-3f, $"spin {box.AngularVelocity}");

        EngineLoop.Current.RunUntil(() => box.IsSleeping, 600);
        Assert.True(box.IsSleeping, "a box left alone on the floor goes to sleep");
    }
}
