using System.Diagnostics;
using App.Scenes;
using Engine;

namespace Bench;

/// <summary>
/// The level loop headless, played by the scripted hands: level 1 from start-up through vacuuming and its finish
/// screen into level 2, then the rolling of level 4 from its stage through the shelving and the finish screen.
/// Reports per game state the frames, the mean, 95th-percentile and worst frame times and the allocations.
/// </summary>
public static class LoopBench
{
    public static void Run(string[] args)
    {
        Measure("level 1 from start-up", new MainSceneOptions { Autoplay = "sweep" }, scene => PlayerData.CurrentLevel == 2 && ReferenceEquals(scene.CurrentState, scene.Prepare));
        Measure("level 4 rolling", new MainSceneOptions { Autoplay = "sweep", StartStage = LevelConfigInfo.LevelStage.Rolling, Level = 4 },
            scene => PlayerData.CurrentLevel == 5 && ReferenceEquals(scene.CurrentState, scene.Prepare));
    }

    private static void Measure(string title, MainSceneOptions options, Func<MainScene, bool> done)
    {
        Application.PersistentDataPath = Directory.CreateTempSubdirectory("tidytufts-loopbench").FullName;
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60.0));
        GameScenes.Boot(options);
        var samples = new Dictionary<string, List<(double Micros, long Bytes)>>();
        var watch = new Stopwatch();
        var frames = 0;
        while (frames < 60 * 300)
        {
            var state = MainScene.Current?.CurrentState?.StateType.ToString() ?? "Loading";
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            loop.RunFrame();
            watch.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!samples.TryGetValue(state, out var list))
                samples[state] = list = new List<(double, long)>();
            list.Add((watch.Elapsed.TotalMilliseconds * 1000.0, bytes));
            frames++;
            if (MainScene.Current is { } scene && done(scene))
                break;
        }
        loop.SendApplicationQuit();
        Console.WriteLine($"loop: {title}: {frames} frames ({frames / 60.0:F1} s of game time)");
        Console.WriteLine("  state               frames   mean us    p95 us    max us   bytes/frame  allocating frames");
        foreach (var (state, list) in samples)
        {
            var times = list.Select(s => s.Micros).Order().ToArray();
            var p95 = times[Math.Min(times.Length - 1, (int)(times.Length * 0.95))];
            Console.WriteLine($"  {state,-18} {list.Count,7} {times.Average(),9:F0} {p95,9:F0} {times[^1],9:F0} {list.Average(s => (double)s.Bytes),13:F0} {list.Count(s => s.Bytes > 0),18}");
        }
    }
}
