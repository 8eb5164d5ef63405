using System.Diagnostics;
using System.Numerics;
using App.Content;
using App.Content.Sounds;
using App.Scenes;
using Engine;
using Kestrel;

namespace Bench;

/// <summary>
/// The vacuum stage's cleaning pipeline as the game runs it, against a full 512 x 512 pass, side by side. Pipeline:
/// the cleaning camera rasterizes the cleaner's plane (moving and turning along a sweep) into its target, the
/// "Fibrelux/MixColors" merge keeps the marks and the result is copied into the buffer, an asynchronous read of the
/// result is requested and its completion scans the counting window. Full pass: the same merge and copy over
/// every texel, a whole-texture read-back and a count over every texel, as without change tracking or windows.
/// Usage: vacuum-pipeline [frames]
/// </summary>
public static class VacuumPipelineBench
{
    private const int Size = DirtRenderTextureHelper.TextureSize;

    public static void Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0]) : 20000;
        var (loop, rig, state) = BuildStage();
        var incremental = Incremental(loop, rig, state, frames, out var texels);
        var full = Full(rig, Math.Max(100, frames / 20), count: true);
        var fullNoCount = Full(rig, Math.Max(100, frames / 20), count: false);
        Console.WriteLine($"vacuum pipeline: cleaning camera + merge + copy + async read + window count: {incremental:F2} us/frame, {texels:F0} texels written per frame");
        Console.WriteLine($"vacuum pipeline: full 512x512 merge + copy + read-back + count: {full:F2} us/frame -> the pipeline is {full / incremental:F1}x cheaper (target >= 50x)");
        Console.WriteLine($"vacuum pipeline: full 512x512 merge + copy + read-back without the count: {fullNoCount:F2} us/frame -> {fullNoCount / incremental:F1}x");
    }

    private static (EngineLoop Loop, VacuumStageRig Rig, GameplayGameState State) BuildStage()
    {
        Application.PersistentDataPath = Directory.CreateTempSubdirectory("tidytufts-pipelinebench").FullName;
        Application.IsHeadless = true;
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60.0));
        StorageModule.Initialize();
        GameResources.RegisterAll();
        GameSounds.RegisterAll();
        VacuumContent.RegisterAll();
        var scene = MainSceneBuilder.Build(new MainSceneOptions { StartStage = LevelConfigInfo.LevelStage.Vacuuming, Level = 1 });
        loop.RunUntil(() => scene.Playing && scene.Rig.Cleaner.Enabled, 900);
        foreach (var thing in scene.Rig.ObjectsParent.Children.ToArray())
            thing.GameObject.SetActive(false); // the cleaner alone: nothing but the pipeline moves
        loop.RunFrames(2);
        var (rig, state) = (scene.Rig, scene.Gameplay);
        return (loop, rig, state);
    }

    private static double Incremental(EngineLoop loop, VacuumStageRig rig, GameplayGameState state, int frames, out double texelsPerFrame)
    {
        var cleaner = rig.Cleaner.Transform;
        var camera = rig.CleaningCamera;
        var result = rig.DirtHelper.DirtCleaningRenderTexture!;
        long written = 0;
        // The cleaner mows the carpet in rows at a brisk 4 units a second, turning at the row ends; when the sweep
        // is done the marks are reset, as a new carpet does.
        const float step = 4f / 60f;
        var path = Sweep(step);
        void Frame(int i)
        {
            var k = i % path.Count;
            if (k == 0)
                rig.DirtHelper.ResetDirtCleaningTextures();
            cleaner.SetPositionAndRotation(path[k].Position, path[k].Rotation);
            var before = result.Version;
            camera.Render(); // CPU raster of the cleaner plane, then the merge and copy after it
            state.UpdateTransparentPixelsNum();
            loop.MainThread.Drain(); // the read completes and counts its window
            written += result.ChangedSince(before).Area;
        }
        var warm = 0;
        for (var clock = Stopwatch.StartNew(); warm < 20000 || clock.ElapsedMilliseconds < 500; warm++)
            Frame(warm);
        written = 0;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
            Frame(warm + i);
        watch.Stop();
        texelsPerFrame = written / (double)frames;
        return watch.Elapsed.TotalMicroseconds / frames;
    }

    private static List<(Vector3 Position, Quaternion Rotation)> Sweep(float step)
    {
        var path = new List<(Vector3, Quaternion)>();
        var right = MathUtil.LookRotation(Vector3.UnitX, Vector3.UnitY);
        var left = MathUtil.LookRotation(-Vector3.UnitX, Vector3.UnitY);
        var forward = true;
        for (var z = -2.2f; z <= 2.2f; z += 0.6f)
        {
            for (var x = -2.4f; x <= 2.4f; x += step)
                path.Add((new Vector3(forward ? x : -x, 0f, z), forward ? right : left));
            forward = !forward;
        }
        return path;
    }

    private static double Full(VacuumStageRig rig, int frames, bool count)
    {
        var current = rig.DirtHelper.CurrentFrameTexture!;
        var result = new RenderTexture(Size, Size);
        var buffer = new RenderTexture(Size, Size);
        var kernel = new MaxBlitKernel(DirtRenderTextureHelper.BufferFrameProperty);
        var material = new Material(new Shader("Bench/FullMixColors") { BlitKernel = kernel });
        material.SetTexture(DirtRenderTextureHelper.BufferFrameProperty, buffer);
        var readBack = new Color32[Size * Size];
        var counted = new bool[Size * Size];
        var all = new RectInt(0, 0, Size, Size);
        var found = 0;
        void Pass()
        {
            kernel.Run(material, current, result, all);
            CopyBlitKernel.Instance.Run(material, result, buffer, all);
            result.ReadPixels32(readBack);
            if (!count)
                return;
            for (var i = 0; i < readBack.Length; i++)
            {
                if (!counted[i] && readBack[i].G >= GameplayGameState.CleanedGreen)
                {
                    counted[i] = true;
                    found++;
                }
            }
            Array.Clear(counted); // each frame counts afresh, as a pass over everything must
        }
        for (var i = 0; i < 200; i++)
            Pass();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
            Pass();
        watch.Stop();
        GC.KeepAlive(found);
        return watch.Elapsed.TotalMicroseconds / frames;
    }
}
