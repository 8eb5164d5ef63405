using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>
/// Per-frame engine overhead headless: 1,000 scene objects each with a per-frame component, stepped on the fixed
/// clock. Reports the mean frame time and the bytes allocated per frame in steady state.
/// </summary>
public static class EngineFrameBench
{
    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void Update()
        {
            _angle += Time.DeltaTime * 90f;
            Transform.LocalRotation = MathUtil.Euler(0, _angle, 0);
        }
    }

    public static void Run(string[] args)
    {
        var objects = args.Length > 0 ? int.Parse(args[0]) : 1000;
        var frames = args.Length > 1 ? int.Parse(args[1]) : 5000;
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60.0));
        for (var i = 0; i < objects; i++)
            new GameObject($"spinner {i}").AddComponent<Spinner>();
        ExtraSetup?.Invoke();
        loop.RunFrames(300); // warm-up: JIT, first Start calls, list growth

        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        loop.RunFrames(frames);
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"engine frame: {objects} objects with Update{ExtraDescription}, {frames} frames");
        Console.WriteLine($"  mean frame time: {watch.Elapsed.TotalMilliseconds / frames * 1000:F1} us");
        Console.WriteLine($"  allocated per frame: {(double)allocated / frames:F1} bytes");
    }

    /// <summary>Extra per-run setup (e.g. running tweens) added by other benches.</summary>
    public static Action? ExtraSetup { get; set; }

    public static string ExtraDescription { get; set; } = string.Empty;
}
