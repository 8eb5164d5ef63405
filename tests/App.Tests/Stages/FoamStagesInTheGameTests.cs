using System.Numerics;
using App.Scenes;

namespace App.Tests.Stages;

[Collection(EngineWorldCollection.Name)]
public class FoamStagesInTheGameTests
{
    private sealed class GameWorld : TempDataWorld
    {
        public GameWorld()
            : base("app-foam-stages") => Begin();
    }

    /// <summary>Level 2 from its spraying stage, played by the scripted sweep.</summary>
    private static MainScene BootLevel2Foam(GameWorld world)
    {
        var earlier = MainScene.Current; // a scene an earlier test built, if any
        GameScenes.Boot(new MainSceneOptions { StartStage = LevelConfigInfo.LevelStage.FoamShooting, Level = 2, Autoplay = "sweep" });
        world.Loop.RunUntil(() => MainScene.Current is { } built && !ReferenceEquals(built, earlier), 2000);
        return MainScene.Current!;
    }

    /// <summary>A level from its spraying stage with nobody playing; returns once the thrower has slid in.</summary>
    private static MainScene BootFoamByHand(GameWorld world, int level)
    {
        var earlier = MainScene.Current;
        GameScenes.Boot(new MainSceneOptions { StartStage = LevelConfigInfo.LevelStage.FoamShooting, Level = level });
        world.Loop.RunUntil(() => MainScene.Current is { } built && !ReferenceEquals(built, earlier) && built.Foam.Thrower.Enabled, 3000);
        var scene = MainScene.Current!;
        Assert.True(scene.Foam.Thrower.Enabled, "the thrower came out");
        world.Loop.RunFrames(40); // its slide in
        return scene;
    }

    private static Vector2 ScreenOf(MainScene scene, Vector3 ground)
    {
        var p = scene.Camera.WorldToScreenPoint(ground);
        return new Vector2(p.X, p.Y);
    }

    private static Engine.PointerSource Pointer => Engine.PointerInput.Instance.Source;

    /// <summary>
    /// Square (2), oval (3), long (4) and round (5) carpets: wherever the finger is on the carpet, the near corners
    /// beside the thrower and the far edge included, the foam comes down under it, from the first press on.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void TheFoamLandsUnderTheFingerOnEveryPartOfTheCarpet(int level)
    {
        using var world = new GameWorld();
        var scene = BootFoamByHand(world, level);
        var foam = scene.Foam;
        var carpet = scene.CurrentCarpet!.CarpetBounds;
        var top = scene.CurrentCarpet.Collider!.Bounds.Max.Y;
        // Before any press the spray already points at the carpet, and its mark lies there.
        Assert.True(Vector3.Distance(foam.Thrower.Landing, carpet.Center with { Y = top }) < 0.1f, $"starts aimed at {foam.Thrower.Landing}");
        Assert.True(foam.Thrower.AimTarget!.GameObject.ActiveInHierarchy);

        var shares = new (float X, float Z)[] { (0f, 0f), (-0.65f, -0.65f), (0.65f, -0.65f), (0f, -0.9f), (-0.65f, 0.65f), (0.65f, 0.65f), (0f, 0.9f), (-0.9f, 0f), (0.9f, 0f) };
        var first = true;
        foreach (var (sx, sz) in shares)
        {
            var target = new Vector3(carpet.Center.X + sx * carpet.Extents.X, top, carpet.Center.Z + sz * carpet.Extents.Z);
            Pointer.Press(ScreenOf(scene, target));
            world.Loop.RunFrames(first ? 100 : 20); // a lob takes up to a second and a half; a turn a few frames
            if (first)
                Assert.True(foam.Shooting.Progress > 0f, "the first press put foam on the carpet");
            first = false;
            // The foam of the held aim alone, once the nozzle has turned there, after it has all come down.
            foam.Handler.ClearParticles();
            world.Loop.RunFrames(40);
            Assert.True(foam.Thrower.Enabled, "the stage is still spraying");
            Assert.True(Vector3.Distance(foam.Thrower.Landing, target) < 0.1f, $"aimed at {target}, lands at {foam.Thrower.Landing}");
            Pointer.Release();
            world.Loop.RunFrames(200);
            var landed = foam.Handler.GetSpawnedParticles().Where(b => b.IsResting).Select(b => b.Position).ToArray();
            Assert.True(landed.Length > 100, $"{landed.Length} bubbles came to rest at {target}");
            var middle = new Vector3(landed.Average(b => b.X), top, landed.Average(b => b.Z));
            Assert.True(Vector3.Distance(middle, target) < 0.3f, $"aimed at {target}, the foam rests round {middle}");
        }
    }

    /// <summary>Held on one spot for a minute the spray never runs out of bubbles, and what misses the carpet dies.</summary>
    [Fact]
    public void HoldingTheSprayOnOneSpotNeverRunsItDryAndBubblesThatMissDie()
    {
        using var world = new GameWorld();
        var scene = BootFoamByHand(world, 2);
        var foam = scene.Foam;
        var carpet = scene.CurrentCarpet!.CarpetBounds;

        Pointer.Press(ScreenOf(scene, carpet.Center));
        var most = 0;
        var grew = 0;
        for (var frame = 0; frame < 3600; frame++)
        {
            var before = foam.Handler.ParticleCount;
            world.Loop.RunFrame();
            most = Math.Max(most, foam.Handler.ParticleCount);
            if (frame >= 3000 && foam.Handler.ParticleCount > before)
                grew++;
        }
        Assert.True(most < App.Content.Foam.FoamParticles.MaxBubbles * 0.9f, $"{most} bubbles of {App.Content.Foam.FoamParticles.MaxBubbles}");
        Assert.True(grew > 100, $"the spray still gave bubbles in the last ten seconds ({grew} frames)");
        Pointer.Release();
        world.Loop.RunFrame();

        // Bubbles beside the carpet fall past it into the room's floor and are gone within a few seconds.
        var bubbles = foam.Handler.GetSpawnedParticles();
        var count = bubbles.Length;
        for (var i = 0; i < 200 && i < count; i++)
        {
            bubbles[i].Position = new Vector3(carpet.Max.X + 1.5f, 0.5f, carpet.Center.Z + i * 0.01f);
            bubbles[i].Velocity = new Vector3(0f, -0.5f, 0f);
        }
        foam.Handler.SetSpawnedParticles(bubbles);
        world.Loop.RunFrames(240);
        var beside = foam.Handler.GetSpawnedParticles().Count(b => b.Position.X > carpet.Max.X + 1f);
        Assert.Equal(0, beside);
    }

    [Fact]
    public void AHeadlessScriptedSprayAndWipeOfLevel2CompletesBothStagesAndErasesTheStainsUnderThePath()
    {
        using var world = new GameWorld();
        var scene = BootLevel2Foam(world);
        var foam = scene.Foam;
        var helper = scene.Rig.DirtHelper;

        Assert.True(world.Loop.RunUntil(() => ReferenceEquals(scene.CurrentState, foam.Cleaning), 4000) < 4000, "spraying never finished");
        Assert.True(foam.Shooting.Progress >= 1f);
        var bubbles = foam.Handler.ParticleCount;
        Assert.True(bubbles > 500, $"{bubbles} bubbles");

        Assert.True(world.Loop.RunUntil(() => foam.Cleaning.Progress >= 1f, 4000) < 4000, "wiping never finished");
        world.Loop.RunFrame(); // the stage clears the last bubble on its next frame
        Assert.Equal(0, foam.Handler.ParticleCount);

        // Every stain texel the cleaner passed over is marked in the cleaning result, which the stains plane erases.
        var stains = helper.StainsTexture!.GetPixels32();
        var marks = helper.DirtCleaningRenderTexture!.ReadPixels32();
        int stained = 0, erased = 0;
        for (var i = 0; i < stains.Length; i++)
        {
            if (stains[i].A == 0)
                continue;
            stained++;
            if (marks[i].G >= 128)
                erased++;
        }
        Assert.True(stained > 1000, $"{stained} stain texels");
        Assert.True(erased > stained * 0.9, $"{erased} of {stained} stain texels erased");

        // Level 2 ends with cleaning: no stage-complete window, on to the finish screen.
        Assert.True(world.Loop.RunUntil(() => ReferenceEquals(scene.CurrentState, scene.Finish), 600) < 600, "the level never ended");
    }

    [Fact]
    public void FoamPiledHighAtOneSpotIsWipedAwayToTheTopAndTheStageEnds()
    {
        using var world = new GameWorld();
        var scene = BootLevel2Foam(world);
        var foam = scene.Foam;
        Assert.True(world.Loop.RunUntil(() => ReferenceEquals(scene.CurrentState, foam.Cleaning), 4000) < 4000, "spraying never finished");

        // Spray held on one spot: a column of foam far taller than the cleaner. Once its foot is wiped, what was on
        // top stays up there, and it must still be reachable.
        var bubbles = foam.Handler.GetSpawnedParticles();
        var spot = scene.CurrentCarpet!.CarpetBounds.Center + new Vector3(0.8f, 0f, 0.8f);
        for (var i = 0; i < 100; i++)
        {
            bubbles[i].Position = spot with { Y = 0.5f + i * 0.05f };
            bubbles[i].Velocity = Vector3.Zero;
        }
        foam.Handler.SetSpawnedParticles(bubbles);
        world.Loop.RunUntil(() => false, 20);
        var top = foam.Handler.GetSpawnedParticles().Max(b => b.Position.Y);
        Assert.True(top > 2.5f, $"the pile is only {top:F2} high");

        if (world.Loop.RunUntil(() => foam.Cleaning.Progress >= 1f, 6000) >= 6000)
            Assert.Fail($"wiping never finished: {foam.Handler.ParticleCount} bubbles left, the highest at {foam.Handler.GetSpawnedParticles().Max(b => b.Position.Y):F2}");
    }
}
