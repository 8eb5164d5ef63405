/*
 * Plays the foam stages of level 2 without a window and checks the outcome down to single texels.
 * StageWorld sets up storage and content, FoamStageScene.Build starts the scene with scripted
 * input, and the test just runs frames, waiting in turn for spraying, wiping and the end of the
 * level.
 */
using App.Content;
using App.Content.Sounds;
using App.Scenes;
using Engine;
using Kestrel;

namespace App.Tests.Stages;

public class FoamStageSceneTests
{
    private sealed class StageWorld : TempDataWorld
    {
        public StageWorld()
            : base("app-foam-stage") => Begin();

        protected override void ResetForRun(EngineLoop loop)
        {
            StorageModule.Initialize();
            GameResources.RegisterAll();
            GameSounds.RegisterAll();
            VacuumContent.RegisterAll();
        }
    }

    [Fact]
    public void AHeadlessScriptedSprayAndWipeOfLevel2CompletesBothStagesAndErasesTheStainsUnderThePath()
    {
        using var world = new StageWorld();
        var director = FoamStageScene.Build(2, autoplay: true);
        var foam = director.FoamRig;
        var helper = director.VacuumRig.DirtHelper;

        // RunUntil returns the number of frames it ran, so reaching the limit means the condition
        // never came true.
        Assert.True(world.Loop.RunUntil(() => director.CurrentState == foam.Cleaning, 3000) < 3000, "spraying never finished");
        Assert.True(foam.Shooting.StateFinished);
        Assert.True(foam.Shooting.Progress >= 1f);
        // Has to be read before wiping; without this minimum, the zero expected afterwards would
        // prove nothing.
        var bubbles = foam.Handler.ParticleCount;
        Assert.True(bubbles > 500, $"{bubbles} bubbles");

        Assert.True(world.Loop.RunUntil(() => foam.Cleaning.Progress >= 1f, 3000) < 3000, "wiping never finished");
        Assert.Equal(0, foam.Handler.ParticleCount);

        // Every stain texel the cleaner passed over is marked in the cleaning result, which the stains plane erases.
        var stains = helper.StainsTexture!.GetPixels32();
        // Both textures are walked with one index, so they must share size and layout. Fully
        // transparent stain texels are skipped, and a green value of 128 or more counts as erased.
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
        // The cleaner's path need not touch every texel: of 2,000 stained ones, more than 1,800
        // must be erased.
        Assert.True(erased > stained * 0.9, $"{erased} of {stained} stain texels erased");

        Assert.True(world.Loop.RunUntil(() => director.LevelsDone == 1, 600) < 600, "the level never ended");
        Assert.Equal(3, director.Level);
    }
}
