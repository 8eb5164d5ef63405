using System.Diagnostics;
using System.Numerics;
using App.Scenes;
using Engine;

namespace Bench;

/// <summary>
/// The easel scene headless, the bench dragging the pointer across the blot row by row until it is scratched away:
/// the per-frame cost and allocations while scratching, and how much of the mask each frame changes (all the
/// window uploads of it) against its full size.
/// </summary>
public static class EaselBench
{
    public static void Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0]) : 5;
        Application.PersistentDataPath = Directory.CreateTempSubdirectory("tidytufts-easelbench").FullName;
        var watch = new Stopwatch();
        long frames = 0, allocated = 0, changedTexels = 0, maskTexels = 0, allocatingFrames = 0, largest = 0;
        for (var round = 0; round < rounds; round++)
        {
            var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60.0));
            var game = EaselScene.Build();
            loop.RunUntil(() => game.Mode == EaselMode.Scratching, 600);
            var pointer = PointerInput.Instance.Source;
            for (var step = 0; game.Mode == EaselMode.Scratching && step < 5000 && game._easel!.Scratching is { Mask: { } mask }; step++)
            {
                // Rows 24 pixels apart over the picture (screen 90..450 across, 270..630 up), 40 pixels a frame.
                var row = step / 9 % 16;
                var along = step % 9 * 40f;
                pointer.Press(new Vector2(row % 2 == 0 ? 90 + along : 450 - along, 630 - row * 24));
                var version = mask.Version;
                var before = GC.GetAllocatedBytesForCurrentThread();
                watch.Start();
                loop.RunFrame();
                watch.Stop();
                if (step < 10)
                    continue; // the first contact and the JIT
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                allocated += bytes;
                allocatingFrames += bytes > 0 ? 1 : 0;
                largest = Math.Max(largest, bytes);
                changedTexels += mask.IsDestroyed ? 0 : mask.ChangedSince(version).Area;
                maskTexels += mask.Width * mask.Height;
                frames++;
            }
            pointer.Release();
        }
        Console.WriteLine($"easel: {frames} scratching frames over {rounds} blots");
        Console.WriteLine($"  mean frame time: {watch.Elapsed.TotalMilliseconds / frames * 1000:F1} us");
        Console.WriteLine($"  allocated: {(double)allocated / frames:F1} bytes per frame on average; {allocatingFrames} of {frames} frames allocated anything, the largest {largest} bytes (the frame the blot is gone: fade, shake, banner, confetti)");
        Console.WriteLine($"  mask texels changed (uploaded) per frame: {(double)changedTexels / frames:F0} of {(double)maskTexels / frames:F0} ({100.0 * changedTexels / maskTexels:F1} %)");
    }
}
