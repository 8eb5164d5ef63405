/*
 * Steps a cleaner sideways over a bare carpet and checks the dust particles it draws in. The idle
 * frames come first because both phases read the same particle system, whose count must still be 0
 * before the motion starts.
 */
using System.Numerics;

namespace App.Tests.Vacuum;

/// <summary>The dust drawn into the nozzle while the cleaner moves.</summary>
[Collection(EngineWorldCollection.Name)]
public class DustTrailTests
{
    [Fact]
    public void A_moving_cleaner_draws_dust_in_toward_its_nozzle_and_a_still_one_none()
    {
        using var world = new VacuumWorld();
        world.PlayBareCarpet();
        var trail = world.Cleaner.GameObject.GetComponentInChildren<DustTrail>()!;
        var motes = trail.Particles!;
        var body = world.Cleaner.Transform;

        world.Loop.RunFrames(30);
        Assert.Equal(0, motes.ParticleCount);

        var start = body.Position;
        // The first pass leaves the cleaner at its start, so twelve frames carry it 11 × 0.04 =
        // 0.44 units.
        for (var i = 0; i < 12; i++)
        {
            body.Position = start + new Vector3(0.04f * i, 0f, 0f);
            world.Loop.RunFrame();
        }
        Assert.True(motes.ParticleCount > 3, $"{motes.ParticleCount} motes");
        // Each mote heads for the middle of the mouth (in the trail's own plane).
        var toWorld = motes.SimulationToWorld;
        var centre = trail.Transform.Position;
        foreach (var p in motes.Particles)
        {
            var position = Vector3.Transform(p.Position, toWorld);
            var velocity = Vector3.TransformNormal(p.Velocity, toWorld);
            var inward = centre - position;
            inward.Y = 0f;
            // Closer than 0.05 to the centre, the inward direction is too short to judge a heading
            // by.
            if (inward.Length() > 0.05f)
                Assert.True(Vector3.Dot(velocity, inward) > 0f, $"a mote at {position} moves {velocity}, away from {centre}");
        }
    }
}
