/*
 * Checks how the particles of a ParticleSystem hit, bounce off, rest on and pile up over box
 * colliders. A test resets the engine loop, lays a Slab as the floor, builds a system with Dropper
 * and releases particles through Drop or Emit. It then runs frames of 1/60 s and reads the outcome
 * from the live particles. The floor slabs have their top face at height 0, so a resting height is
 * the particle's radius plus whatever the pile beneath it adds.
 */
using System.Numerics;

namespace Engine.Tests.Particles;

public class ParticleCollisionTests
{
    private const float Frame = 1f / 60f;
    private const int FloorLayer = Layers.CarpetCollider;

    private static EngineLoop NewLoop()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(Frame));
        Time.FixedDeltaTime = Frame;
        return loop;
    }

    /// <summary>A static box collider.</summary>
    private static BoxCollider Slab(Vector3 center, Vector3 size, int layer = FloorLayer)
    {
        var go = new GameObject("Slab") { Layer = layer };
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A world-space system that drops still particles under gravity and lands them on the floor layer.</summary>
    private static ParticleSystem Dropper(float size = 0.2f, float bounce = 0.3f, float dampen = 0.5f)
    {
        // The object stays inactive until the settings are in place, so activation sees the
        // finished setup. With PlayOnAwake off, particles come from explicit Emit calls alone.
        var go = new GameObject("Dropper", active: false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Shape.Enabled = false;
        ps.StartSpeed = 0f;
        ps.StartSize = size;
        ps.StartLifetime = 1000f;
        ps.GravityModifier = 1f;
        ps.MaxParticles = 20000;
        ps.Collision.Enabled = true;
        ps.Collision.CollidesWith = Layers.Mask(FloorLayer);
        ps.Collision.Bounce = bounce;
        ps.Collision.Dampen = dampen;
        go.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Emits one particle at a point and overwrites its velocity. The newest particle is taken to
    /// be the last in the array; the others are written back as they were read, so earlier ones
    /// keep resting. World space leaves them in place when the system moves on to the next drop.
    /// </summary>
    private static void Drop(ParticleSystem ps, Vector3 at, Vector3 velocity = default)
    {
        ps.Transform.Position = at;
        ps.Emit(1);
        var all = ps.GetParticles();
        all[^1].Velocity = velocity;
        ps.SetParticles(all);
    }

    [Fact]
    public void ParticlesLandOnTheMaskedLayersRestOnTopAndFallThroughTheOthers()
    {
        var loop = NewLoop();
        Slab(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4)); // top at 0
        Slab(new Vector3(5, 0.5f, 0), new Vector3(2, 1, 2), layer: Layers.Default); // not in the mask
        var ps = Dropper(size: 0.2f);
        Drop(ps, new Vector3(0.5f, 3f, 0.5f));
        Drop(ps, new Vector3(5f, 3f, 0f));

        loop.RunFrames(180);

        var landed = ps.Particles[0];
        Assert.True(landed.IsResting);
        Assert.Equal(Vector3.Zero, landed.Velocity);
        Assert.Equal(0.1f, landed.Position.Y, 3); // its radius above the top face
        Assert.InRange(landed.Position.X, 0.49f, 0.51f);
        var through = ps.Particles[1];
        Assert.False(through.IsResting);
        Assert.True(through.Position.Y < -10f, $"fell to {through.Position.Y}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0.8f, 1f)]
    public void AHitKeepsTheBounceShareOfTheSpeedIntoTheSurfaceAndLosesTheDampenShareAlongIt(float bounce, float dampen)
    {
        // In the case 0.5 and 0.25, the entry velocity (2, -6) leaves as 2 * 0.75 = 1.5 along the
        // floor and 6 * 0.5 = 3 upwards.
        var loop = NewLoop();
        Slab(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var ps = Dropper(size: 0.1f, bounce: bounce, dampen: dampen);
        ps.GravityModifier = 0f; // a straight line in, so the speeds at the hit are exactly known
        // Rest zeroes the velocity, so the threshold is set to 0 to keep a slow rebound from being
        // swallowed before it is read.
        ps.Collision.RestSpeed = 0f;
        Drop(ps, new Vector3(0, 1f, 0), new Vector3(2f, -6f, 0f));

        loop.RunFrames(12); // reaches y = 0.05 after about 0.16 s

        var p = ps.Particles[0];
        Assert.Equal(2f * (1f - dampen), p.Velocity.X, 3);
        Assert.Equal(6f * bounce, p.Velocity.Y, 3);
        Assert.True(p.Position.Y >= 0.05f - 1e-4f, $"sank to {p.Position.Y}");
    }

    [Fact]
    public void ARestingParticleWakesWhenAVelocityIsWrittenIntoIt()
    {
        var loop = NewLoop();
        Slab(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var ps = Dropper();
        Drop(ps, new Vector3(0, 1f, 0));
        loop.RunFrames(120);
        Assert.True(ps.Particles[0].IsResting);

        var all = ps.GetParticles();
        // Ten frames at 4 units/s against gravity lift it from 0.1 to about 0.63, which clears the
        // 0.5 checked below.
        all[0].Velocity = new Vector3(0, 4f, 0);
        ps.SetParticles(all);
        loop.RunFrames(10);
        Assert.False(ps.Particles[0].IsResting);
        Assert.True(ps.Particles[0].Position.Y > 0.5f);

        loop.RunFrames(180);
        Assert.True(ps.Particles[0].IsResting);
        Assert.Equal(0.1f, ps.Particles[0].Position.Y, 3);
    }

    [Fact]
    public void RestingParticlesPileUpWhereTheyLandAndTheirShareLeavesWithThem()
    {
        var loop = NewLoop();
        Slab(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var ps = Dropper(size: 0.2f, bounce: 0f);
        ps.Collision.StackCellSize = 0.25f;
        ps.Collision.StackHeight = 0.5f; // each one raises its cell by 0.1, its neighbours by 0.05

        var heights = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            Drop(ps, new Vector3(0.1f, 2f, 0.1f));
            // Falling 1.9 units takes about 0.62 s, so a particle has come to rest before the next
            // is dropped on it.
            loop.RunFrames(60);
            heights.Add(ps.Particles[i].Position.Y);
        }
        // The first rests at its radius of 0.1 and each particle already in the cell adds 0.1, so
        // the fourth lies at 0.1 + 3 * 0.1 = 0.4.
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.4f }, heights.Select(h => MathF.Round(h, 3)));

        // Beside the pile the ground is raised by half shares; far away not at all.
        Drop(ps, new Vector3(0.35f, 2f, 0.1f));
        Drop(ps, new Vector3(1.6f, 2f, 1.6f));
        loop.RunFrames(60);
        Assert.Equal(0.1f + 4 * 0.05f, ps.Particles[4].Position.Y, 3);
        Assert.Equal(0.1f, ps.Particles[5].Position.Y, 3);

        // Particles that die take their share with them: the next one lands on what is left.
        var all = ps.GetParticles();
        // Less than one frame of life is left to the upper three, so the next RunFrame kills them,
        // while particle 0 and the two later drops live on.
        all[1].RemainingLifetime = all[2].RemainingLifetime = all[3].RemainingLifetime = 0.001f;
        ps.SetParticles(all);
        loop.RunFrame();
        Drop(ps, new Vector3(0.1f, 2f, 0.1f));
        loop.RunFrames(60);
        // One particle left in the cell (0.1) and the neighbour's half share (0.05).
        Assert.Equal(0.1f + 0.1f + 0.05f, ps.Particles[^1].Position.Y, 3);

        // Clear has to drop the piled shares along with the particles, or the next one would land
        // higher than its radius.
        ps.Clear();
        Drop(ps, new Vector3(0.1f, 2f, 0.1f));
        loop.RunFrames(60);
        Assert.Equal(0.1f, ps.Particles[0].Position.Y, 3);
    }

    [Fact]
    public void ASteadyFieldOfRestingParticlesAllocatesNothingAndStopsChanging()
    {
        var loop = NewLoop();
        Slab(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ps = Dropper(size: 0.1f);
        ps.Collision.StackCellSize = 0.1f;
        ps.Collision.StackHeight = 0.2f;
        ps.Shape.Enabled = true;
        ps.Shape.ShapeType = ParticleShapeType.Box;
        ps.Shape.BoxSize = new Vector3(3f, 0.2f, 2f);
        ps.Transform.Position = new Vector3(0, 1f, 0);
        // This kill volume starts 20 units away, so the trigger module is active during the
        // measurement without touching the field.
        var destroy = new GameObject("Destroy").AddComponent<BoxCollider>();
        destroy.IsTrigger = true;
        destroy.Size = new Vector3(0.5f, 1f, 0.5f);
        destroy.Transform.Position = new Vector3(20f, 0, 0);
        ps.Trigger.Enabled = true;
        ps.Trigger.SetCollider(0, destroy);
        ps.Trigger.Enter = ParticleTriggerAction.Kill;
        ps.Emit(3000);
        loop.RunFrames(240);
        Assert.All(ps.GetParticles(), p => Assert.True(p.IsResting));
        Assert.Equal(3000, ps.ParticleCount);

        var version = ps.ContentVersion;
        // Step is called directly so that this thread's byte count covers the particle system
        // rather than the rest of a frame.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
            ps.Step(Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(version, ps.ContentVersion);

        // The destroy volume swept over part of the field kills what it reaches.
        destroy.Transform.Position = new Vector3(0, 0.2f, 0);
        // The volume covers 0.5 x 0.5 of a 3 x 2 field, about 4 percent or 125 of the 3000
        // particles; the range leaves room for random scatter.
        loop.RunFrame();
        Assert.InRange(ps.ParticleCount, 2800, 2990);
        Assert.NotEqual(version, ps.ContentVersion);
    }
}
