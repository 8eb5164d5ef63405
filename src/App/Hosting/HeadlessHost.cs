using Engine;

namespace App.Hosting;

/// <summary>
/// Runs the game with no window and no GPU on a fixed 60 Hz clock, as fast as the machine allows. The same
/// arguments always give the same run, which is what tests and benchmarks rely on.
/// </summary>
internal static class HeadlessHost
{
    public const double Step = 1.0 / 60.0;

    /// <summary>
    /// Builds the first scene and runs <paramref name="frames"/> frames (0: until the game quits). An
    /// <paramref name="observer"/> (a recorder, a replayer) may bring its own clock and hears of the start, every
    /// frame and the end.
    /// </summary>
    public static int Run(int frames, Action buildFirstScene, Action? afterLastFrame = null, IRunObserver? observer = null)
    {
        Application.IsHeadless = true;
        var loop = EngineLoop.Reset(observer?.Clock ?? new FixedStepClock(Step));
        observer?.Started(loop);
        buildFirstScene();
        var ran = 0;
        while (!Application.QuitRequested && (frames <= 0 || ran < frames))
        {
            observer?.BeforeFrame();
            StartupTimeline.FrameStarted();
            loop.RunFrame();
            StartupTimeline.FrameEnded();
            ran++;
        }
        afterLastFrame?.Invoke();
        loop.SendApplicationQuit();
        observer?.Finished();
        Log.Info($"HeadlessHost: ran {ran} frames ({Time.GameTime:F2} s of game time).");
        return ExitCodes.Success;
    }
}
