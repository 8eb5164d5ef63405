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
