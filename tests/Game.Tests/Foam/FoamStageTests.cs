using System.Numerics;
using Engine;
using Kestrel;

namespace Game.Tests.Foam;

public class FoamStageTests
{
    private static float Tilt(Transform rotation) =>
        MathF.Atan2(Vector3.Transform(Vector3.UnitX, rotation.LocalRotation).Y, 1f) * MathUtil.Rad2Deg;

    /// <summary>
    /// The turn starts at 0 and the tilt at its lower limit of -20, and RotationSpeed is 0.5. A
    /// drag of (20, -20) therefore turns by 10 and raises the tilt by 10 to -10, while a drag of
    /// 2000 would turn by 1000 and is held at 30.
    /// </summary>
    [Theory]
    [InlineData(2000f, 0f, 30f, -20f)]    // far right: held at the turn limit
    [InlineData(-2000f, 0f, -30f, -20f)]  // far left
    [InlineData(0f, -2000f, 0f, 10f)]     // dragged down past the tilt limit
    [InlineData(0f, 2000f, 0f, -20f)]     // dragged up: already at the start limit
    [InlineData(20f, -20f, 10f, -10f)]    // within the limits: follows the drag
    public void TheNozzleStaysAtItsLimits(float dragX, float dragY, float turn, float tilt)
    {
        using var world = new FoamWorld();
        world.Thrower.Enabled = true;
        world.Pointer.Press(FoamWorld.ScreenCentre);
        world.Loop.RunFrame();
        // The drag is spread over 20 frames, so the limits are tested against repeated small moves
        // and not one jump.
        const int steps = 20;
        for (var i = 1; i <= steps; i++)
        {
            world.Pointer.MoveTo(FoamWorld.ScreenCentre + new Vector2(dragX, dragY) * i / steps);
            world.Loop.RunFrame();
        }
        Assert.Equal(turn, world.Thrower.RotationMovement.X, 3);
        Assert.Equal(tilt, world.Thrower.RotationMovement.Y, 3);
        // The turning part's pose is exactly the clamped turn and tilt: never rotated past a limit.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, tilt * MathUtil.Deg2Rad);
        // A quaternion and its negative describe the same rotation, hence the absolute value; a
        // dot product near 1 means the poses agree.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, world.Rotation.Rotation)) > 0.9999f, $"pose {world.Rotation.Rotation}");
    }

    [Fact]
    public void ReleaseStopsTheSprayAndItsSoundAndANewPressRestartsTheLoop()
    {
        using var world = new FoamWorld();
        world.Thrower.Enabled = true;
        world.Pointer.Press(FoamWorld.ScreenCentre);
        // One second is 60 frames and the minimum gap of 0.05 s is three of them, giving at most
        // 20 pulses; if rounding delays each pulse to a fourth frame, 15 remain, which the range
        // below still admits.
        world.RunSeconds(1);
        Assert.True(world.Foam.Emission.Enabled);
        Assert.True(AudioController.IsSoundPlaying("Foam Spray", StreamGroup.FX));
        // Light pulses while spraying, never closer than 0.05 s: at most 20 a second.
        Assert.InRange(Haptics.Count(HapticPulse.Light), 14, 20);

        world.Pointer.Release();
        world.Loop.RunFrame();
        Assert.False(world.Foam.Emission.Enabled);
        Assert.False(world.Thrower.IsSoundPlaying);
        Assert.False(AudioController.IsSoundPlaying("Foam Spray", StreamGroup.FX));
        var pulses = Haptics.Count(HapticPulse.Light);
        world.RunSeconds(0.5);
        Assert.Equal(pulses, Haptics.Count(HapticPulse.Light));

        world.Pointer.Press(FoamWorld.ScreenCentre);
        world.Loop.RunFrame();
        Assert.True(world.Foam.Emission.Enabled);
        Assert.True(AudioController.IsSoundPlaying("Foam Spray", StreamGroup.FX));

        // The pointer is still held here, so this shows that disabling the thrower alone ends both
        // spray and sound.
        world.Thrower.Enabled = false;
        world.Loop.RunFrame();
        Assert.False(world.Foam.Emission.Enabled);
        Assert.False(AudioController.IsSoundPlaying("Foam Spray", StreamGroup.FX));
    }

    [Fact]
    public void ShootingFillsTheCarpetThenTheThrowerLeavesAndTheWindowClosesTheStage()
    {
        using var world = new FoamWorld();
        var start = world.Thrower.Transform.Position.Z;
        world.Shooting.Activate(world.Level(2));
        Assert.Equal((150, 100), (world.Shooting.Coverage!.Width, world.Shooting.Coverage.Depth));
        world.RunSeconds(0.6);
        // FoamThrowerOffset is 1 in FoamWorld, so the thrower has moved from z -4 to -3 and
        // accepts input there.
        Assert.Equal(start + 1f, world.Thrower.Transform.Position.Z, 3);
        Assert.True(world.Thrower.Enabled);

        // Bubbles fall onto the carpet: as they enter its foam volume they paint the grid.
        world.Foam.Emit(1500);
        // Full progress needs 70% of the 150 x 100 grid, which is 10,500 of 15,000 cells.
        Assert.True(world.RunUntil(() => world.Shooting.Progress >= 1f));
        Assert.True(world.Shooting.Coverage.CellsFilled >= 10500);
        // A full bar does not end the stage: the thrower first returns to its start and
        // straightens, and the state finishes after the window has closed.
        Assert.False(world.Shooting.StateFinished);
        world.RunSeconds(1.6);
        Assert.False(world.Thrower.Enabled);
        Assert.Equal(start, world.Thrower.Transform.Position.Z, 3);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, world.Rotation.LocalRotation)) > 0.9999f);

        world.CloseWindow();
        Assert.True(world.Shooting.StateFinished);
        Assert.Equal(1500, world.Foam.ParticleCount); // the foam stays for cleaning
    }

    [Fact]
    public void With400BubblesOf20BelowTheCleaningCountsAndProgressFollowBothFormulas()
    {
        using var world = new FoamWorld();
        world.LayBubbles(380, below: 20);
        world.Cleaning.Activate(world.Level(2));
        world.RunSeconds(0.4); // the cleaner arrives; the fallen bubbles still live
        Assert.Equal(400, world.Foam.ParticleCount);
        Assert.Equal(380, world.Cleaning.StartParticlesCount);
        // Here (400 - 21) is 379, the same numerator as after the fallen bubbles have died, so
        // progress reads about 0.0026 in both phases; the particle count and CanPlaySound tell
        // them apart.
        Assert.Equal(1f - (400 - 21) / 380f, world.Cleaning.Progress, 4);
        Assert.False(world.Handler.CanPlaySound);

        // The fallen bubbles die within their second; the count is then the bubbles to clean.
        world.RunSeconds(1.2);
        Assert.Equal(380, world.Foam.ParticleCount);
        Assert.Equal(1f - 379 / 380f, world.Cleaning.Progress, 4);
        Assert.True(world.Handler.CanPlaySound);
    }

    [Fact]
    public void TheCleanerDestroysNothingBeforeTheFirstPressThenWhatItTouches()
    {
        using var world = new FoamWorld();
        world.LayBubbles(400);
        world.Cleaning.Activate(world.Level(2));
        // Two seconds over bubbles with no press prove that arriving alone does not switch the
        // destroy volume on.
        world.RunSeconds(2); // it arrives over the middle of the carpet, over bubbles
        Assert.True(world.Cleaner.Enabled);
        Assert.Equal(Vector3.Zero, world.Cleaner.Transform.Position);
        Assert.False(world.DestroyVolume.Enabled);
        Assert.Equal(400, world.Foam.ParticleCount);

        world.Pointer.Press(FoamWorld.ScreenCentre);
        world.Loop.RunFrame();
        world.Loop.RunFrame();
        Assert.True(world.DestroyVolume.Enabled);
        var left = world.Foam.ParticleCount;
        // As laid, 14 columns by 3 rows, or 42 bubbles, have their centres within the volume's 1 x
        // 0.5 footprint at the origin, so about 358 would stay; the range leaves room for bubbles
        // touched at the edge.
        Assert.InRange(left, 300, 399);
        Assert.All(world.Foam.GetParticles(), p => Assert.False(world.DestroyVolume.ContainsPoint(p.Position)));

        // Released, the volume stays on: the cleaner keeps cleaning where it rests.
        world.Pointer.Release();
        world.RunSeconds(0.2);
        Assert.True(world.DestroyVolume.Enabled);
    }

    /// <summary>A finger already down when the cleaner arrives counts as a fresh press: the cleaner wipes at once.</summary>
    [Fact]
    public void AFingerHeldFromBeforeTheCleanerArrivesWipesFromItsArrival()
    {
        using var world = new FoamWorld();
        world.LayBubbles(400);
        world.Pointer.Press(FoamWorld.ScreenCentre);
        world.Loop.RunFrame();
        world.Cleaning.Activate(world.Level(2));
        world.RunSeconds(1); // it arrives with the finger still down
        for (var i = 1; i <= 60; i++)
        {
            world.Pointer.MoveTo(FoamWorld.ScreenCentre + new Vector2(MathF.Sin(i * 0.2f) * 120f, 0f));
            world.Loop.RunFrame();
        }
        Assert.True(world.DestroyVolume.Enabled);
        Assert.InRange(world.Foam.ParticleCount, 0, 360);
    }

    /// <summary>
    /// The level number selects the stages through FoamWorld.Level, and with them whether the
    /// window appears before the state finishes.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void CleaningCompletesWithOneBubbleLeftAndShowsTheWindowOnlyBeforeRolling(int level, bool window)
    {
        using var world = new FoamWorld();
        world.LayBubbles(2);
        var stains = new GameObject("Stains");
        world.Cleaning.StainsPlane = stains;
        world.Cleaning.Activate(world.Level(level));
        world.RunSeconds(1);
        Assert.Equal(2, world.Foam.ParticleCount);
        // Two bubbles are one too many: the stage counts as done at one or fewer, so it must still
        // be running.
        Assert.False(world.Cleaning.StateFinished);

        // One bubble left, never wiped: the stage completes anyway.
        var one = world.Foam.GetParticles()[..1];
        world.Handler.SetSpawnedParticles(one);
        world.RunSeconds(3);
        Assert.Equal(0, world.Foam.ParticleCount);
        Assert.Equal(1f, world.Cleaning.Progress);
        Assert.False(stains.ActiveSelf);
        Assert.False(world.Cleaner.GameObject.ActiveSelf);
        Assert.Equal(window, world.Window.Visible);
        // Without a window the state has finished by now; with one it waits until CloseWindow has
        // run.
        Assert.Equal(!window, world.Cleaning.StateFinished);
        if (window)
        {
            world.CloseWindow();
            Assert.True(world.Cleaning.StateFinished);
        }
    }

    /// <summary>
    /// No frame is run between activation and the checks, so a state whose stage is absent must
    /// finish inside Activate.
    /// </summary>
    [Fact]
    public void StagesMissingFromTheLevelFinishAtOnce()
    {
        using var world = new FoamWorld();
        world.Shooting.Activate(world.Level(1));
        world.Cleaning.Activate(world.Level(1));
        Assert.True(world.Shooting.StateFinished);
        Assert.True(world.Cleaning.StateFinished);
    }
}
