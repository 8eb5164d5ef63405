/*
 * Plays the gallery's scripted tour in this process and checks which screen or window is active at
 * chosen game times. The clock moves by a fixed 1/60 second per step, so the checkpoints do not
 * depend on the speed of the machine. The log sink is attached before the gallery is built, so
 * warnings raised while building count too, and it is removed in the finally block because the log
 * outlives the test.
 */
using App.Gallery;
using Engine;
using Kestrel.UI.Core;

namespace App.Tests.Gallery;

[Collection(EngineWorldCollection.Name)]
public class UiGalleryTests
{
    [Fact]
    public void The_gallery_script_runs_a_full_round_headless_without_warnings()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            var director = UiGallery.Build(SceneManager.ActiveScene);
            // The target is an absolute game time, so calls must come in rising order: RunTo(3)
            // after RunTo(1) runs about 120 steps of 1/60 second.
            void RunTo(double seconds) => loop.RunUntil(() => Time.GameTime >= seconds, 2000);

            RunTo(1);
            Assert.IsType<GalleryScreenOne>(HUDScreenManager.Instance.ActiveScreen);
            RunTo(3);
            Assert.IsType<GalleryScreenTwo>(HUDScreenManager.Instance.ActiveScreen);
            RunTo(5);
            Assert.IsType<GalleryFadeWindow>(WindowsManager.Instance.ActiveWindow);
            RunTo(6.5); // queued behind the fade window, shown once it had gone
            Assert.IsType<GallerySlideWindow>(WindowsManager.Instance.ActiveWindow);
            RunTo(8.5);
            Assert.IsType<GalleryScaleWindow>(WindowsManager.Instance.ActiveWindow);
            Assert.Single(WindowsManager.Instance.WindowsStack);
            RunTo(10.5); // the stacked window closed: the slide window is back in charge
            Assert.IsType<GallerySlideWindow>(WindowsManager.Instance.ActiveWindow);
            RunTo(14);
            Assert.Null(WindowsManager.Instance.ActiveWindow);
            Assert.True(director.StepsRun >= 8);
            Assert.DoesNotContain(sink.Entries, e => e.Level >= LogLevel.Warning);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
