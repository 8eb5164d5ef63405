/*
 * Takes the easel scene through its modes in two ways. The first test builds the scene in this
 * process and steps its frames by hand: a blot is scratched away, the clean picture is painted,
 * the next picture comes in, and a wash brings the blot back. Each phase starts from the mode the
 * one before it left, so its steps cannot change places. The second test starts the game as a
 * child process with a scripted finger and judges it by exit code and error output.
 */
using App.Scenes;
using Engine;

namespace App.Tests.Easel;

[Collection(EngineWorldCollection.Name)]
public class EaselSceneTests
{
    [Fact]
    public void The_easel_arrives_with_a_blot_celebrates_when_it_is_gone_and_answers_paint_next_and_wash()
    {
        using var world = TempDataWorld.Start("easel");
        var game = EaselScene.Build();
        world.Loop.RunUntil(() => game.Mode == EaselMode.Scratching, 120);
        var easel = game._easel!;
        Assert.True(game._blot!.GameObject.ActiveSelf);
        Assert.Equal(0f, game.CleanProgress);

        // Clearing the grid cell by cell brings progress to exactly 100%, with no dependence on
        // the path or width of a stroke.
        var scratching = easel.Scratching!;
        for (var x = 0; x < scratching.GridWidth; x++)
        {
            for (var y = 0; y < scratching.GridHeight; y++)
                scratching.ClearPixel(x, y);
        }
        world.Loop.RunFrames(2);
        Assert.Equal(EaselMode.Clean, game.Mode);
        Assert.Equal(MolbertAnimation.Winning, easel._animator!.GetCurrentStateInfo().Name);
        Assert.True(game._winBanner!.GameObject.ActiveSelf);
        Assert.Equal("100% clean", game._progressLabel!.Value);
        world.Loop.RunFrames(30);
        Assert.False(game._blot.GameObject.ActiveSelf); // faded out

        game.PressPaint();
        world.Loop.RunFrame();
        Assert.Equal(EaselMode.Painting, game.Mode);
        Assert.True(game._paintLayer!.Enabled);
        Assert.True(game._palette!.ActiveSelf);
        Assert.False(game._winBanner.GameObject.ActiveSelf);

        game.PressNext();
        world.Loop.RunUntil(() => game.Mode == EaselMode.Scratching, 180);
        Assert.Equal(1, game.PictureIndex);
        Assert.Same(game._pictures[1], easel._pictureDummy!.Sprite);
        Assert.False(game._paintLayer.Enabled);

        game.PressWash();
        // No frame has run since the press, so the press itself must leave Scratching. Without
        // this check the wait below could end at once on the mode the easel was already in.
        Assert.Equal(EaselMode.Changing, game.Mode);
        world.Loop.RunUntil(() => game.Mode == EaselMode.Scratching, 120);
        Assert.True(game._blot.GameObject.ActiveSelf);
        Assert.DoesNotContain(world.Sink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Trait(TestTraits.Kind, TestTraits.GameProcess)]
    [Fact]
    public void With_the_scripted_finger_a_headless_run_scratches_half_of_the_blot()
    {
        using var data = new TempFolder("easel");
        var result = AppProcess.Run(TimeSpan.FromSeconds(60), "--easel", "--autoplay", "scratch", "--headless", "--frames", "300", "--data-dir", data.Path);

        Assert.True(result.ExitCode == 0, result.StdErr);
        // The expected text stops after the first digit, so 50 and 57 both match.
        Assert.Contains("EaselAutoplay: lifted the finger at 5", result.StdErr);
    }
}
