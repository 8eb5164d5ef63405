/*
 * Drives a VacuumCleanerSkin through its dust emission, its dust rotation and its nozzle collider.
 * Skin builds the object with or without particle systems, and the tests then call OnUpdate,
 * OnTiltOn and OnTiltStop themselves. The rotation test also runs the loop, because the speed
 * changes over frames.
 */
using Engine;

namespace Game.Tests.Vacuum;

public class SkinTests
{
    /// <summary>
    /// Everything is assigned while the object is inactive, so activation sees a fully wired skin.
    /// Without dust both particle fields stay unassigned.
    /// </summary>
    private static VacuumCleanerSkin Skin(bool withDust)
    {
        var go = new GameObject("Skin", active: false);
        var skin = go.AddComponent<VacuumCleanerSkin>();
        var nozzle = go.CreateChild("Nozzle").AddComponent<BoxCollider>();
        skin.NozzleCollider = nozzle;
        if (withDust)
        {
            skin.DustParticles = go.CreateChild("Dust").AddComponent<ParticleSystem>();
            skin.DustParticlesChild = skin.DustParticles.GameObject.CreateChild("Haze").AddComponent<ParticleSystem>();
            skin.DustFullRotationSpeed = 360f;
            skin.ParticlesMaxEmission = 25;
        }
        go.SetActive(true);
        return skin;
    }

    [Fact]
    public void The_swirl_thickens_with_progress_in_both_dust_systems()
    {
        using var world = new VacuumTestWorld();
        var skin = Skin(withDust: true);
        skin.CleanProgress = 0.5f;
        skin.OnUpdate();
        // Half of the maximum of 25 is 12.5, and the expected rate is the whole number 12.
        Assert.Equal(12f, skin.DustParticles!.Emission.RateOverTime);
        Assert.Equal(12f, skin.DustParticlesChild!.Emission.RateOverTime);
        skin.CleanProgress = 3f; // clamped
        skin.OnUpdate();
        Assert.Equal(25f, skin.DustParticles.Emission.RateOverTime);
    }

    [Fact]
    public void Switching_off_early_slows_from_the_speed_reached_and_switching_on_again_restarts_from_rest()
    {
        using var world = new VacuumTestWorld();
        var skin = Skin(withDust: true);
        skin.OnTiltOn();
        world.Loop.RunFrames(30); // half a second of the 1.5 s spin-up
        var reached = skin.DustRotationSpeed;
        Assert.InRange(reached, 1f, 359f);

        skin.OnTiltStop();
        world.Loop.RunFrame();
        // One frame after the stop the speed may have lost at most a fifth. Slowing from the full
        // 360 or dropping straight to zero would leave this range.
        Assert.InRange(skin.DustRotationSpeed, 0.8f * reached, reached);

        skin.OnTiltOn();
        Assert.Equal(0f, skin.DustRotationSpeed);
        // Switching on twice in a row must not spoil the spin-up: 90 frames are the whole 1.5 s
        // and end at full speed.
        skin.OnTiltOn();
        world.Loop.RunFrames(90);
        Assert.Equal(360f, skin.DustRotationSpeed, 2);
    }

    [Fact]
    public void A_skin_without_dust_still_switches_its_nozzle_with_cleaning()
    {
        using var world = new VacuumTestWorld();
        var skin = Skin(withDust: false);
        // The collider follows the Enabled flag when OnUpdate runs, so each change is followed by
        // a call.
        skin.Enabled = false;
        skin.OnUpdate();
        Assert.False(skin.NozzleCollider!.Enabled);
        skin.Enabled = true;
        skin.OnUpdate();
        Assert.True(skin.NozzleCollider.Enabled);
    }
}
