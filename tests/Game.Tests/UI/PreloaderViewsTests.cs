/*
 * Checks the two loading views, a pair of fill lines and a slider, against a real Preloader. Each
 * test opens a UiTestWorld, calls Services to put a preloader behind a provider with no start-up
 * work, then makes a view under the canvas. Progress is raised through the preloader or sent
 * straight to the view, and fills are read once enough frames have run. No view is handed the
 * preloader, so Services comes first.
 */
using Engine;
using Kestrel;

namespace Game.Tests.UI;

public class PreloaderViewsTests
{
    private sealed class QuietServiceProvider : ServiceProvider
    {
        protected override void Init()
        {
        }
    }

    private static Preloader Services(UiTestWorld world)
    {
        // Built inactive so that _preloader is set before either component wakes; SetActive then
        // wakes both.
        var go = new GameObject("services", active: false);
        var preloader = go.AddComponent<Preloader>();
        go.AddComponent<QuietServiceProvider>()._preloader = preloader;
        go.SetActive(true);
        return preloader;
    }

    [Fact]
    public void The_bar_glides_to_each_value_with_the_lower_line_ahead_and_a_second_update_takes_over()
    {
        using var world = new UiTestWorld();
        var preloader = Services(world);
        var up = world.Canvas.GameObject.CreateUiChild("up").GameObject.AddComponent<Image>();
        var down = world.Canvas.GameObject.CreateUiChild("down").GameObject.AddComponent<Image>();
        up.FillAmount = 0f;
        down.FillAmount = 0f;
        new Prefab("bar", root =>
        {
            var bar = root.AddComponent<PreloaderFibrelux>();
            bar.ProgressLineUp = up;
            bar.ProgressLineDown = down;
        }).Instantiate(world.Canvas.Transform);

        preloader.AddServicesLoadingProgress(0.2f);
        var first = preloader.Progress;
        // Three frames are 0.05 s at 60 Hz, so the second value arrives well inside the 0.2 s the
        // test later allows for a glide.
        world.Loop.RunFrames(3);
        preloader.AddServicesLoadingProgress(0.4f);
        var second = preloader.Progress;
        Assert.True(second > first);
        world.RunSeconds(0.2);
        Assert.Equal(second, up.FillAmount, 4);
        Assert.Equal(second + PreloaderFibrelux.LowerLineLead, down.FillAmount, 4);
    }

    [Fact]
    public void A_full_progress_shows_the_lower_line_full()
    {
        using var world = new UiTestWorld();
        Services(world);
        var down = world.Canvas.GameObject.CreateUiChild("down").GameObject.AddComponent<Image>();
        var bar = world.Canvas.GameObject.CreateChild("bar").AddComponent<PreloaderFibrelux>();
        bar.ProgressLineDown = down;
        // ProgressLineUp is left unset here, so the update also has to work with one line missing.
        bar.UpdateProgress(1f);
        world.RunSeconds(0.2);
        Assert.Equal(1f, down.FillAmount);
    }

    [Fact]
    public void The_slider_jumps_to_each_value_and_stops_listening_when_destroyed()
    {
        using var world = new UiTestWorld();
        var preloader = Services(world);
        var slider = world.Canvas.GameObject.CreateUiChild("slider").GameObject.AddComponent<Slider>();
        var view = slider.GameObject.AddComponent<PreloaderSlider>();
        preloader.AddServicesLoadingProgress(1f);
        // No frame has run since the progress changed, so the slider must have followed within the
        // call itself.
        Assert.Equal(preloader.Progress, slider.Value, 4);
        EngineObject.Destroy(view);
        world.Loop.RunFrame();
        // Moves Progress on once the view is gone; a view still listening would make the two
        // values equal again.
        preloader.UnblockSceneActivation();
        Assert.NotEqual(preloader.Progress, slider.Value);
    }
}
