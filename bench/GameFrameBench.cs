using System.Diagnostics;
using App.Scenes;
using Engine;

namespace Bench;

/// <summary>
/// The real game headless: boots the preloader and services, waits until the main scene runs, then measures the
/// steady per-frame cost and allocations of everything that runs every frame.
/// </summary>
public static class GameFrameBench
{
    public static void Run(string[] args)
    {
        // A long run by default (10 minutes of game time): the connectivity checker, ad retries and the session clock all
        // come round many times, so anything they allocate shows.
        var frames = args.Length > 0 ? int.Parse(args[0]) : 36000;
        Application.PersistentDataPath = Directory.CreateTempSubdirectory("tidytufts-gamebench").FullName;
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60.0));
        GameScenes.Boot();
        var booted = loop.RunUntil(() => SceneManager.ActiveScene.BuildIndex == GameScenes.MainSceneIndex, 2000);
        loop.RunFrames(600); // settle: first saves, session bookkeeping, ad loads, JIT

        var processBefore = GC.GetTotalAllocatedBytes(precise: true);
        var allocated = 0L;
        var allocatingFrames = 0;
        var largest = 0L;
        var watch = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            loop.RunFrame();
            watch.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += bytes;
            if (bytes > 0)
                allocatingFrames++;
            largest = Math.Max(largest, bytes);
        }
        // Every thread, the probes' socket completions and the save writer included.
        var processAllocated = GC.GetTotalAllocatedBytes(precise: true) - processBefore;
        loop.SendApplicationQuit();
        Console.WriteLine($"game frame: main scene reached after {booted} frames; {frames} steady frames");
        Console.WriteLine($"  mean frame time: {watch.Elapsed.TotalMilliseconds / frames * 1000:F1} us");
        Console.WriteLine($"  allocated on the main thread: {(double)allocated / frames:F1} bytes per frame on average; {allocatingFrames} of {frames} frames allocated anything, the largest {largest} bytes");
        Console.WriteLine($"  allocated by the whole process: {processAllocated} bytes ({(double)processAllocated / frames:F2} per frame)");
    }
}
