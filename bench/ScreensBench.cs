using System.Diagnostics;
using App.Gallery;
using Engine;

namespace Bench;

/// <summary>
/// The game's screens headless, with what a window would do each frame (the draw-list walk and every graphic's
/// mesh): the gameplay HUD with its progress set every frame as a stage does, then the finish screen with its
/// confetti in the air and the skin bar filling. Reports the mean frame time and the bytes allocated per frame.
/// </summary>
public static class ScreensBench
{
    public static void Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0]) : 3000;
        Application.PersistentDataPath = Directory.CreateTempSubdirectory("tidytufts-screensbench").FullName;
        Measure("gameplay HUD, progress set every frame", "gameplay", frames, director =>
        {
            var t = 0;
            return () => director.Ui.LevelProgress.SetProgress(t++ % 600 / 600f);
        });
        Measure("finish screen, confetti falling and the bar filling", "finish", Math.Min(frames, 90), _ => () => { });
    }

    private static void Measure(string what, string screen, int frames, Func<ScreenPreviewDirector, Action> perFrame)
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60.0));
        Screen.Width = 540;
        Screen.Height = 960;
        var director = ScreenPreview.Build(screen);
        var step = perFrame(director);
        var draw = new UiDrawWork();
        void Frame()
        {
            step();
            loop.RunFrame();
            draw.Run();
        }
        // The screens settle (transitions, the start of the fill) before the measured frames.
        for (var i = 0; i < 60; i++)
            Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
            Frame();
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"screens: {what}, {frames} frames, {draw.Count} graphics drawn");
        Console.WriteLine($"  mean frame time: {watch.Elapsed.TotalMilliseconds / frames * 1000:F1} us");
        Console.WriteLine($"  allocated per frame: {(double)allocated / frames:F1} bytes");
        loop.SendApplicationQuit();
    }
}
