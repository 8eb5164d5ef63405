using Engine;

namespace App.Hosting;

/// <summary>
/// Runs the game with no window and no GPU on a fixed 60 Hz clock, as fast as the machine allows. The same
/// arguments always give the same run, which is what tests and benchmarks rely on.
/// </summary>
public static class HeadlessHost
{
    public const double Step = 1.0 / 60.0;

    public static int Run(int frames, Action buildFirstScene, Action? afterLastFrame = null)
    {
        Application.IsHeadless = true;
        var loop = EngineLoop.Reset(new FixedStepClock(Step));
        buildFirstScene();
        var ran = 0;
        while (!Application.QuitRequested && (frames <= 0 || ran < frames))
        {
            loop.RunFrame();
            ran++;
        }
        afterLastFrame?.Invoke();
        loop.SendApplicationQuit();
        Log.Info($"HeadlessHost: ran {ran} frames ({Time.GameTime:F2} s of game time).");
        return ExitCodes.Success;
    }
}
