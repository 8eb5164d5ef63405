/*
 * Measures the timing of two transitions by counting frames, at 60 to the second, in a main scene
 * whose flow really runs. One test starts level 1 from the home screen and follows the carpet's
 * roll amount and height; the other jumps into vacuuming, forces the carpet clean and watches its
 * material until the stage window opens.
 */
using Kestrel.UI.Core;

namespace App.Tests.Scenes;

/// <summary>The moments between the stages: the unroll, the clean carpet's hold, the roll's flight to the shelf.</summary>
[Collection(EngineWorldCollection.Name)]
public class MomentsTests
{
    [Fact]
    public void The_carpet_unrolls_in_about_a_second_then_hops_once_and_lies_exactly_at_its_spot()
    {
        using var world = new MainSceneWorld();
        var scene = world.Build(new App.Scenes.MainSceneOptions { Level = 1 });
        world.StartLevelFromHome();
        var carpet = Assert.Single(scene.LevelData!.InstantiatedCarpets);
        var roll = carpet.GameObject.GetComponentInChildren<CarpetRollDeformer>()!;

        int? opening = null, flat = null;
        var lowest = carpet.Transform.Position.Y;
        var highest = float.MinValue;
        for (var frame = 0; frame < 300 && !scene.Prepare.StateFinished; frame++)
        {
            world.Loop.RunFrame();
            // Amount is near 1 when rolled up and near 0 when flat. The small margins mark the
            // first frame of real movement and the first that looks flat.
            if (opening is null && roll.Amount < 0.98f)
                opening = frame;
            if (opening is not null && flat is null && roll.Amount < 0.01f)
            {
                flat = frame;
                lowest = carpet.Transform.Position.Y;
            }
            // Height is followed only from the flat frame on, so movement during the unroll does
            // not count as the hop.
            if (flat is not null)
                highest = MathF.Max(highest, carpet.Transform.Position.Y);
        }
        Assert.True(opening is not null && flat is not null, "the carpet unrolled");
        Assert.InRange((flat!.Value - opening!.Value) / 60f, 0.75f, 1.05f);
        Assert.InRange(highest - lowest, 0.02f, 0.1f); // a small hop, not a jump
        Assert.Equal(scene.Rig.CarpetPlayPosition.Position, carpet.Transform.Position);
    }

    [Fact]
    public void The_clean_carpet_holds_the_screen_with_a_shine_sweep_before_the_stage_complete_window_covers_it()
    {
        using var world = new MainSceneWorld();
        var scene = world.Build(new App.Scenes.MainSceneOptions { Level = 3, StartStage = LevelConfigInfo.LevelStage.Vacuuming });
        world.RunUntil(() => scene.Playing && scene.Rig.Cleaner.Enabled, 10, "the vacuuming");
        var carpet = Assert.Single(scene.LevelData!.InstantiatedCarpets);
        var material = carpet.GameObject.GetComponentInChildren<Engine.MeshRenderer>()!.SharedMaterial!;
        var start = scene.Gameplay.StartOpaquePixelsNum;
        // Every texel and every small item: the carpet is done.
        scene.Rig.Cleaner.NumOfRemovedSmallElements = 1000;
        // Reports as many texels removed as there were at the start, which completes the stage
        // without any strokes.
        scene.Gameplay.StepProgress(start, start, 0);

        var frames = 0;
        var shone = 0f;
        while (WindowsManager.Instance.ActiveWindow is not StageCompleteWindow && frames < 600)
        {
            world.Loop.RunFrame();
            frames++;
            // The peak is kept because the sweep is back at 0 by the time the window is up.
            shone = MathF.Max(shone, material.GetFloat(Carpet.ShineSweepProperty));
        }
        Assert.IsType<StageCompleteWindow>(WindowsManager.Instance.ActiveWindow);
        // 1.4 s is 84 frames of unobstructed view.
        Assert.True(frames / 60f >= 1.4f, $"the window came {frames / 60f:F2} s after the carpet was clean");
        Assert.True(shone > 0.9f, $"the shine swept {shone:P0} of the way across");
        Assert.Equal(0f, material.GetFloat(Carpet.ShineSweepProperty));
    }
}
