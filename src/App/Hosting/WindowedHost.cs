using App.Content.Ui;
using Engine;
using Engine.Desktop;

namespace App.Hosting;

/// <summary>
/// Runs the game in a desktop window on the wall clock: window events and the mouse are read before each engine
/// frame, the frame is presented after it, paced to the target frame rate.
/// </summary>
internal static class WindowedHost
{
    public const string Title = "Tidy Tufts";

    /// <summary>Frames at the end of a run whose wall-clock rate is reported.</summary>
    public const int TailFrames = 120;

    /// <summary>
    /// Opens the window (<see cref="ExitCodes.NoDisplay"/> with the reason on standard error when it cannot), builds the first scene and
    /// runs <paramref name="frames"/> frames (0: until the window is closed or the game quits). Writes a PNG of the
    /// last frame to <paramref name="screenshotPath"/> when given, and beside it (extension .window.png) the same frame read back from the display. <paramref name="afterLastFrame"/> runs after the
    /// last frame, before the window closes. With <paramref name="fixedStep"/> game time advances by exactly 1/60 s
    /// per frame, as headless, so a scripted run plays the same frames in a window. With
    /// <paramref name="scriptedPointer"/> the mouse is left out of the pointer (a script drives it and a person
    /// watches). An <paramref name="observer"/> (a recorder) hears of the start, every frame and the end. With
    /// <paramref name="rememberPlacement"/> the window opens where the last such run left it, and is kept for the next.
    /// </summary>
    public static int Run(
        int width,
        int height,
        int frames,
        string? screenshotPath,
        Action buildFirstScene,
        Action? afterLastFrame = null,
        bool fixedStep = false,
        bool scriptedPointer = false,
        IRunObserver? observer = null,
        bool rememberPlacement = false)
    {
        RaylibHost? host;
        string error;
        bool opened;
        using (StartupTimeline.Measure("window and GL context"))
            opened = RaylibHost.TryOpen(width, height, Title, resizable: true, out host, out error);
        if (!opened || host is null)
        {
            Console.Error.WriteLine($"TidyTufts: cannot open a window: {error}");
            return ExitCodes.NoDisplay;
        }
        using (host)
        {
            using (StartupTimeline.Measure("window icon"))
                host.SetIcon(AppIcon.TexelsTopFirst(), AppIcon.Size, AppIcon.Size);
            // The text atlases are made beside the preloader's first frames.
            UiCanvasDrawer.PrepareDistanceField(Font.Default);
            UiCanvasDrawer.PrepareDistanceField(Font.DefaultBold);
            if (rememberPlacement && WindowPlacement.Load() is { } placement)
                host.Restore(placement);
            host.MouseInputEnabled = !scriptedPointer;
            var loop = EngineLoop.Reset(observer?.Clock ?? (fixedStep ? new FixedStepClock(HeadlessHost.Step) : new RealClock()));
            host.AttachTo(loop);
            observer?.Started(loop);
            Application.IsHeadless = false;
            // Without an output device sounds keep their timing on the silent device.
            using (StartupTimeline.Measure("audio device"))
                RaylibAudioDevice.TryInstall();
            Screen.Width = host.Layout.Width;
            Screen.Height = host.Layout.Height;
            buildFirstScene();
            var ran = 0;
            // The wall-clock rate of the last frames of a run of known length, for frame-rate checks.
            var tail = frames > 0 ? Math.Min(TailFrames, frames / 2) : 0;
            long tailStart = 0;
            while (!Application.QuitRequested && (frames <= 0 || ran < frames))
            {
                if (tail > 0 && ran == frames - tail)
                    tailStart = System.Diagnostics.Stopwatch.GetTimestamp();
                StartupTimeline.FrameStarted();
                host.BeginFrame();
                if (loop.IsPaused)
                {
                    host.IdleWhilePaused();
                    continue;
                }
                observer?.BeforeFrame();
                loop.RunFrame();
                host.EndFrame();
                ran++;
            }
            if (tail > 0 && ran == frames)
                Log.Info($"WindowedHost: the last {tail} frames ran at {tail / System.Diagnostics.Stopwatch.GetElapsedTime(tailStart).TotalSeconds:F1} fps on the wall clock.");
            var exitCode = ExitCodes.Success;
            if (screenshotPath is not null && !host.SaveScreenshot(screenshotPath))
                exitCode = ExitCodes.ScreenshotFailed;
            // Beside it, the same frame as the display shows it, so the two can be compared.
            if (screenshotPath is not null)
                host.SaveWindowCapture(Path.ChangeExtension(screenshotPath, ".window.png"));
            afterLastFrame?.Invoke();
            if (rememberPlacement)
                host.Placement.Save();
            loop.SendApplicationQuit();
            observer?.Finished();
            Log.Info($"WindowedHost: ran {ran} frames ({Time.RealTimeSinceStartup:F2} s).");
            return exitCode;
        }
    }
}
