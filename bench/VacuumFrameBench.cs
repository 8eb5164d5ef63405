using System.Diagnostics;
using App.Scenes;
using Engine;
using Kestrel;

namespace Bench;

/// <summary>
/// The vacuuming stage of level 9 headless, as the game runs it (services, UI, room, objects, dirt items, cleaning
/// camera and merge, asynchronous counting), with the scripted finger sweeping so the cleaner moves every frame.
/// Prints the median and upper frame times and the bytes allocated per frame after warm-up, then the same with the
/// connectivity checker paused (its periodic probe opens sockets, which allocates; it is no part of the stage).
/// Usage: vacuum [frames]
/// </summary>
public static class VacuumFrameBench
{
    public static void Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0]) : 450;
        Application.PersistentDataPath = Directory.CreateTempSubdirectory("tidytufts-vacuumbench").FullName;
        Application.IsHeadless = true;
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60.0));
        GameScenes.Boot(new MainSceneOptions { StartStage = LevelConfigInfo.LevelStage.Vacuuming, Level = 9, Autoplay = "sweep" });
        loop.RunUntil(() => MainScene.Current is { Playing: true }, 3000);
        var director = MainScene.Current!;
        loop.RunFrames(300); // warm-up: JIT, first contacts, pools

        Measure(loop, director, frames, "as the game runs");
        foreach (var checker in EngineObject.FindObjectsOfType<InternetChecker>(includeInactive: true))
            checker.Enabled = false;
        Measure(loop, director, frames, "connectivity checker paused");
        loop.SendApplicationQuit();
    }

    private static void Measure(EngineLoop loop, MainScene director, int frames, string what)
    {
        var times = new double[frames];
        var allocated = 0L;
        var allocatingFrames = 0;
        var moving = 0;
        var watch = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            loop.RunFrame();
            watch.Stop();
            times[i] = watch.Elapsed.TotalMilliseconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += bytes;
            if (bytes > 0)
                allocatingFrames++;
            if (director.Rig.Cleaner.WasErase)
                moving++;
        }
        Array.Sort(times);
        var state = director.Gameplay;
        Console.WriteLine($"vacuum frame, {what} (level 9 headless, cleaner moving in {moving} of {frames} frames, {director.Rig.ObjectsParent.ChildCount} objects, progress {(double)state.TransparentPixelsNum / state.StartOpaquePixelsNum:P1}):");
        Console.WriteLine($"  median {times[frames / 2]:F3} ms, 90th percentile {times[frames * 9 / 10]:F3} ms, max {times[^1]:F3} ms (target: median <= 0.5 ms)");
        Console.WriteLine($"  allocated {(double)allocated / frames:F1} bytes per frame; {allocatingFrames} of {frames} frames allocated anything (target: 0)");
    }
}
