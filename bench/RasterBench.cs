using System.Diagnostics;
using System.Numerics;
using App.Scenes;
using Engine;

namespace Bench;

/// <summary>
/// The cost of the cleaning-marks path. "incremental": an orthographic camera rasterizes a 40 x 40-texel brush into a
/// 512 x 512 target on the CPU, the result is max-merged into an accumulation and copied back, and the changed
/// rectangle is packed for upload, as the game does each frame. "full": a full 512 x 512 merge, copy and read-back
/// per frame, as a GPU pipeline without change tracking would cost. Prints both and their ratio.
/// "windowed": runs the smoke scene in a window under xvfb-run (540 x 960) and prints its frame rate.
/// Usage: raster [frames] | raster windowed [frames]
/// </summary>
public static class RasterBench
{
    private const int Size = 512;
    private const float HalfWorld = 5f; // the camera sees 10 x 10 world units: 51.2 texels per unit
    private const float BrushWorld = 40f / Size * HalfWorld * 2f;

    public static void Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "windowed")
        {
            RunWindowed(args.Length > 1 ? int.Parse(args[1]) : 600);
            return;
        }
        // 20000 frames (about 60 ms): a few ms of frames are too easily disturbed on a shared machine.
        var frames = args.Length > 0 ? int.Parse(args[0]) : 20000;
        var incremental = Incremental(frames, out var texelsPerFrame);
        var full = Full(Math.Max(50, frames / 10), withRaster: false);
        var fullWithRaster = Full(Math.Max(50, frames / 10), withRaster: true);
        Console.WriteLine($"raster: incremental (40x40 brush into 512x512, merge, copy, whole-texture async read-back, pack changed rect): {incremental:F2} us/frame, {texelsPerFrame:F0} texels/frame packed for upload");
        Console.WriteLine($"raster: full 512x512 merge, copy and read-back: {full:F2} us/frame -> incremental is {full / incremental:F1}x cheaper (target >= 50x)");
        Console.WriteLine($"raster: full pass including a full 512x512 clear and draw: {fullWithRaster:F2} us/frame -> incremental is {fullWithRaster / incremental:F1}x cheaper");
    }

    private static double Incremental(int frames, out double texelsPerFrame)
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var current = new RenderTexture(Size, Size);
        var merge = BuildCamera(current);
        var camera = merge.GetComponent<Camera>()!;
        long counted = 0;
        // The counting read of the game: a whole-texture asynchronous read (its window scan is game logic, not timed here).
        Action<AsyncGpuReadbackRequest> scan = r => counted += r.GetData().Length;
        var brush = new GameObject("brush") { Layer = Layers.CleaningMarks };
        MeshRenderer.AddTo(brush, MeshFactory.Plane(BrushWorld, BrushWorld), Material.UnlitColor(Color.Green));
        var staging = new Color32[Size * Size];
        long uploaded = 0;
        var seen = merge.Result.Version;

        // A cleaner sweeping the target row by row, three texels a frame, always onto fresh texels; when the sweep is
        // done the marks are reset (one full merge), as a new carpet does.
        const float step = 3f / Size * HalfWorld * 2f;
        var perRow = (int)((2f * HalfWorld - BrushWorld) / step);
        var rows = (int)((2f * HalfWorld - BrushWorld) / BrushWorld);
        void Step(int i)
        {
            var k = i % (perRow * rows);
            if (k == 0)
            {
                merge.Result.Clear(Color.Clear);
                merge.Buffer.Clear(Color.Clear);
            }
            var row = k / perRow;
            var col = row % 2 == 0 ? k % perRow : perRow - 1 - k % perRow;
            var start = -HalfWorld + BrushWorld * 0.5f;
            brush.Transform.Position = new Vector3(start + col * step, 0, start + row * BrushWorld);
            camera.Render(); // the CPU raster, then the merge and copy in the camera's post-render handler
            AsyncGpuReadback.Request(merge.Result, scan);
            loop.MainThread.Drain();
            var rect = merge.Result.ChangedSince(seen);
            seen = merge.Result.Version;
            Pack(merge.Result, rect, staging);
            uploaded += rect.Area;
        }

        // Long warm-up: the per-frame methods are small and reach optimized code only after many calls, and the runtime
        // compiles them in the background after a delay, so it runs for at least half a second as well.
        var warmUp = 0;
        for (var clock = Stopwatch.StartNew(); warmUp < 30000 || clock.ElapsedMilliseconds < 500; warmUp++)
            Step(warmUp);
        uploaded = 0;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
            Step(warmUp + i);
        watch.Stop();
        texelsPerFrame = uploaded / (double)frames;
        GC.KeepAlive(counted);
        return watch.Elapsed.TotalMicroseconds / frames;
    }

    private static double Full(int frames, bool withRaster)
    {
        EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var current = new RenderTexture(Size, Size);
        var result = new RenderTexture(Size, Size);
        var buffer = new RenderTexture(Size, Size);
        current.Fill(new RectInt(100, 100, 40, 40), new Color32(0, 255, 0, 255));
        var kernel = new MaxBlitKernel("_BufferFrame");
        var material = new Material(new Shader("Bench/FullMerge") { BlitKernel = kernel });
        material.SetTexture("_BufferFrame", buffer);
        var readBack = new Color32[Size * Size];
        var all = new RectInt(0, 0, Size, Size);
        for (var i = 0; i < 300; i++)
            FullPass();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
            FullPass();
        watch.Stop();
        return watch.Elapsed.TotalMicroseconds / frames;

        void FullPass()
        {
            if (withRaster)
            {
                // Clear and draw the whole target, as a camera without change tracking does.
                current.Data.AsSpan().Fill(default);
                for (var y = 100; y < 140; y++)
                    current.Data.AsSpan(y * Size + 100, 40).Fill(new Color32(0, 255, 0, 255));
            }
            kernel.Run(material, current, result, all);
            CopyBlitKernel.Instance.Run(material, result, buffer, all);
            result.ReadPixels32(readBack);
        }
    }

    private static MarksMerge BuildCamera(RenderTexture current)
    {
        var go = new GameObject("camera");
        go.Transform.Position = new Vector3(0, 10, 0);
        go.Transform.Rotation = MathUtil.Euler(90, 0, 0);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = HalfWorld;
        camera.BackgroundColor = Color.Clear;
        camera.CullingMask = Layers.Mask(Layers.CleaningMarks);
        camera.TargetTexture = current;
        var merge = go.AddComponent<MarksMerge>();
        merge.Current = current;
        merge.Result = new RenderTexture(Size, Size);
        merge.Buffer = new RenderTexture(Size, Size);
        merge.Material = new Material(new Shader("Bench/MaxMerge") { BlitKernel = new MaxBlitKernel("_BufferFrame") });
        return merge;
    }

    /// <summary>What the GPU upload of a sub-rectangle costs on the CPU: packing its rows into one block.</summary>
    private static void Pack(RenderTexture texture, RectInt rect, Color32[] staging)
    {
        var texels = texture.Texels;
        for (var row = 0; row < rect.Height; row++)
            texels.Slice((rect.Y + row) * texture.Width + rect.X, rect.Width).CopyTo(staging.AsSpan(row * rect.Width, rect.Width));
    }

    private static void RunWindowed(int frames)
    {
        var dll = FindGameDll();
        if (dll is null)
        {
            Console.WriteLine("raster windowed: build src/App first (TidyTufts.dll not found).");
            return;
        }
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1024x1024x24", "dotnet", dll, "--smoke-test", "--size", "540x960", "--frames", frames.ToString(), "--data-dir", Directory.CreateTempSubdirectory("tt-bench").FullName })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEnd();
        var stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();
        var line = stdout.Split('\n').FirstOrDefault(l => l.StartsWith("SmokeScene:", StringComparison.Ordinal));
        Console.WriteLine(line is null ? $"raster windowed: no frame rate reported (exit {process.ExitCode}): {stderr}" : $"raster windowed: {line} (target 60 fps, paced)");
    }

    private static string? FindGameDll()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            foreach (var config in new[] { "Release", "Debug" })
            {
                var path = Path.Combine(dir.FullName, "src", "App", "bin", config, "net10.0", "TidyTufts.dll");
                if (File.Exists(path))
                    return path;
            }
        }
        return null;
    }
}
